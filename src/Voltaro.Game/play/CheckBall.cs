// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Voltaro.Engine.Audio;
using Voltaro.Engine.Physics;
using Voltaro.Engine.Scenes;

namespace Voltaro.Game.Play;

/// <summary>The ball's contact sounds: a clang on the goal frame, a thump from a car.</summary>
public class CheckBall : Behaviour
{
    public AudioClip? ballHitPost;
    public List<AudioClip> hitSfx = new();

    private AudioSource? _source;

    protected override void OnCreate() => _source = GameObject.GetComponent<AudioSource>();

    protected override void OnCollision(Collision collision)
    {
        string tag = collision.Other.Tag;
        if (tag == "Gate") playSfx(ballHitPost);
        else if (tag == "Car" && hitSfx.Count > 0) playSfx(hitSfx[Runtime.Random.Range(0, hitSfx.Count)]);
    }

    public void playSfx(AudioClip? _clip)
    {
        var source = _source ??= GameObject.GetComponent<AudioSource>();
        if (source == null) return;
        source.Clip = _clip;
        if (!source.IsPlaying) source.Play();
    }
}
