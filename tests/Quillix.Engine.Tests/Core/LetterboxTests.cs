using System.Numerics;
using Quillix.Engine.Hosting;

namespace Quillix.Engine.Tests.Core;

public sealed class LetterboxTests
{
    public LetterboxTests() => Screen.UseReference(EngineTest.ReferenceWidth, EngineTest.ReferenceHeight);

    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)]      // exact portrait fit
    [InlineData(1000, 960, 0.5f, 230f, 0f)]   // wide window: bars left and right
    [InlineData(540, 1200, 0.5f, 0f, 120f)]   // tall window: bars above and below
    public void The_reference_screen_is_scaled_uniformly_and_centred(int w, int h, float scale, float ox, float oy)
    {
        var box = Letterbox.For(w, h);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(ox, box.OffsetX, 3);
        Assert.Equal(oy, box.OffsetY, 3);
        // The reference top-left corner lands on the viewport's top-left, and maps back.
        Assert.Equal(new Vector2(ox, oy), box.ToWindow(new Vector2(0, Screen.ReferenceHeight)));
        var back = box.ToReference(box.ToWindow(new Vector2(123, 456)));
        Assert.Equal(123, back.X, 3);
        Assert.Equal(456, back.Y, 3);
    }
}
