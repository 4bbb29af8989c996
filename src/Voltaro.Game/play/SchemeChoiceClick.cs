using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;
using Voltaro.Game.Scenes;

namespace Voltaro.Game.Play;

/// <summary>One button of the control-scheme chooser; the scheme in use is marked whenever the chooser opens.</summary>
public class SchemeChoiceClick : Behaviour
{
    public string Scheme { get; set; } = GameScript.Touch;
    /// <summary>Shown on this button while its scheme is the stored one.</summary>
    public GameObject? ActiveMark { get; set; }
    public string FaceSprite { get; set; } = "";
    public string ActiveFaceSprite { get; set; } = "";

    /// <summary>Whether this button's scheme is the one in use.</summary>
    public bool IsMarked { get; private set; }

    protected override void OnActivated()
    {
        IsMarked = Runtime.Settings.GetString(GameScript.MobileControlTypeKey) == Scheme;
        ActiveMark?.SetActive(IsMarked);
        var face = GameObject.GetComponent<Sprite>();
        if (face != null && ActiveFaceSprite.Length > 0) face.SpriteName = IsMarked ? ActiveFaceSprite : FaceSprite;
    }

    public void OnClick()
    {
        var controller = Find(ArenaObjects.GameScript)?.GetComponent<GameScript>();
        if (controller == null) return;
        switch (Scheme)
        {
            case GameScript.Tilt: controller.SetTiltControl(); break;
            case GameScript.Wheel: controller.SetWheelControl(); break;
            default: controller.SetTouchControl(); break;
        }
    }
}
