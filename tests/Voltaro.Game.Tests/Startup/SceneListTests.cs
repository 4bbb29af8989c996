namespace Voltaro.Game.Tests.Startup;

public sealed class SceneListTests
{
    // The builders are listed by hand; one added to the assembly but not to the list would never load.
    [Fact]
    public void EverySceneBuilderOfTheAssemblyIsInstalledOnceUnderItsOwnName()
    {
        var defined = typeof(GameSetup).Assembly.GetTypes()
            .Where(t => typeof(ISceneBuilder).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        Assert.Equal(defined, GameSetup.BuilderTypes.OrderBy(t => t.FullName, StringComparer.Ordinal));
        var names = GameSetup.SceneNames.ToList();
        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
        Assert.Contains(GameSetup.FirstScene, names);
    }
}
