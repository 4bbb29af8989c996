using Voltaro.Game.Art;

namespace Voltaro.Game.Tests.Art;

public class ShapeTests
{
    // Two capsules that overlap along most of their length, as the strokes of a letter do where they meet.
    private static readonly Shape Overlap = Shape.Union(Shape.Line(0, 0, 100, 0, 40), Shape.Line(60, 0, 160, 0, 40));

    // Points deep in both parts are as deep as the deeper part says, not as the first part alone: a fill there
    // is fully covered, with no seam where the first part's end cap would lie.
    [Theory]
    [InlineData(115, 0, -20)]
    [InlineData(100, 5, -15)]
    [InlineData(30, 0, -20)]
    [InlineData(200, 0, 20)]
    [InlineData(80, 50, 30)]
    public void A_union_is_as_near_as_its_nearest_part(float x, float y, float expected) =>
        Assert.Equal(expected, Overlap.Distance(x, y), 3);
}
