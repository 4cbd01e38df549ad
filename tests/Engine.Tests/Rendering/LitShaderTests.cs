using Engine.Rendering;

namespace Engine.Tests.Rendering;

[Collection(nameof(LitShaderTests))]
public sealed class LitShaderTests
{
    // A radial fill below whole needs the discarding stage whatever the texture; a whole surface skips what it lacks.
    // Stages: 0 radial fill, 1 textured, 2 flat.
    [Theory]
    [InlineData(true, 0.5f, 0)]
    [InlineData(false, 0.999f, 0)]
    [InlineData(false, 0f, 0)]
    [InlineData(true, 1f, 1)]
    [InlineData(false, 1f, 2)]
    [InlineData(false, 1.5f, 2)]
    public void SurfaceFor_PicksTheStageTheSurfaceNeeds(bool textured, float fill, int stage)
    {
        var expected = (LitSurface)stage;
        Assert.Equal(expected, LitShader.SurfaceFor(textured, fill));
        string source = LitShader.FragmentOf(expected);
        Assert.Equal(expected == LitSurface.RadialFill, source.Contains("discard"));
        Assert.Equal(expected != LitSurface.Flat, source.Contains("texture("));
    }
}
