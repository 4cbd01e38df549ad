/*
 * Starts the avatar's damage flash in the Playground scene, loaded without the bootstrap, and
 * compares the material with the colour read in the constructor. The flash is either restarted by
 * a second hit or cut off by destroying the object.
 */
using _Quib.Scripts;
using Engine;
using Engine.Rendering;

namespace Quib.Tests.Game.Editor;

/// <summary>A scene opened on its own has no game data: the flash must hand back the avatar's own colour.</summary>
public sealed class AvatarFlashWithoutGameDataTests : IDisposable
{
    private readonly Host host = new();
    private readonly CharacterVisualApply avatar;
    private readonly Material material;
    private readonly Color before;

    public AvatarFlashWithoutGameDataTests()
    {
        host.LoadFirstScene("Playground");
        host.StepFrames(2, 0.02f);
        avatar = host.Scenes.FindFirst<CharacterVisualApply>()!;
        material = avatar.capGuyMaterial!;
        before = material.Color;
        (avatar.damagedColorTimes, avatar.damagedColorDuration) = (3, 0.1f);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Flash_EndsOnThePreFlashColour_EvenWhenRestartedMidFlash()
    {
        Assert.NotEqual(Color.White, before);
        avatar.TakeDamage();
        // 8 frames make 0.16 s, inside a flash of six 0.1 s waits; the 60 frames after the second
        // hit make 1.2 s, twice its length.
        host.StepFrames(8, 0.02f);
        Assert.NotEqual(before, material.Color);
        avatar.TakeDamage();
        host.StepFrames(60, 0.02f);
        Assert.Equal(before, material.Color);
    }

    [Fact]
    public void DestroyMidFlash_LeavesTheSharedMaterialInThePreFlashColour()
    {
        avatar.TakeDamage();
        // 0.04 s is still within the first 0.1 s wait, so the first flash colour shows.
        host.StepFrames(2, 0.02f);
        Assert.Equal(avatar.damagedColor1, material.Color);
        EngineObject.Destroy(avatar.GameObject);
        host.StepFrames(2, 0.02f);
        Assert.Equal(before, material.Color);
    }
}
