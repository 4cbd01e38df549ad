/*
 * Checks the character and world templates against what the game code needs of them: layers,
 * masks, references, joints and triggers. Each test hands Load a callback that instantiates one
 * template and keeps it in a local, and Load builds the scene and runs three frames before the
 * assertions read it. xUnit makes a new instance of the class for each case, so a case has its own
 * Host, which Dispose ends.
 */
using System.Numerics;
using _Quib.Scripts;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Quibber.Character;

namespace Quib.Tests.Game;

/// <summary>The data files of the character's body in the world: its contact layers, and the rope, checkpoint, lava,
/// water and finish templates.</summary>
public sealed class CharacterContentTests : IDisposable
{
    private readonly Host host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// LoadScene runs the build callback, so a local that the callback assigns is null before this
    /// call and set after it; the three frames give new components time to start.
    /// </summary>
    private void Load(Action<Scene> build)
    {
        host.Scenes.Register("content", build);
        host.Scenes.LoadScene("content");
        host.StepFrames(3, 0.02f);
    }

    [Fact]
    public void Character_SortsContactsByTheGameLayers_AndItsKillingSphereTouchesOnlyEnemies()
    {
        GameObject? character = null;
        Load(_ => character = host.Resources.Instantiate("character/Quibber"));
        var cc = character!.GetComponent<CharacterCollisionController>()!;
        Assert.True(cc.lavaLayerMask.Contains(Layers.NameToLayer("Lava")));
        Assert.True(cc.waterLayerMask.Contains(Layers.Water));
        Assert.True(cc.ropeLayerMask.Contains(Layers.NameToLayer("Rope")));
        Assert.Same(character.GetComponent<CharacterEffectsController>(), cc.effectsController);
        Assert.False(cc.burningEffect!.ActiveSelf);

        GameObject sphere = character.GetComponent<QuibberAdvancedWalkerController>()!.killingSphere!;
        // Equality rather than Contains: the mask must hold the one Enemy bit, so a sphere that
        // also touched another layer would fail.
        Assert.Equal(1 << Layers.NameToLayer("Enemy"), host.Physics.GetLayerCollisionMask(sphere.Layer));
    }

    [Fact]
    public void Rope_IsEightPartsOnAChainOfHinges_WithALinkBetweenEachPair()
    {
        GameObject? rope = null;
        Load(_ => rope = host.Resources.Instantiate("world/Rope", new Vector3(0, 10, 0), Quaternion.Identity));
        var r = rope!.GetComponent<Rope>()!;
        Assert.Equal(8, r.ropeParts.Length);
        Assert.Equal(7, r.ropeLinks.Count);
        // The first hinge has no connected body and is the chain's fixed end; each later one hangs
        // from the part before it, which makes a single chain.
        Assert.Null(r.ropeParts[0].GetComponent<HingeJoint>()!.ConnectedBody);
        for (int i = 1; i < 8; i++) Assert.Same(r.ropeParts[i - 1], r.ropeParts[i].GetComponent<HingeJoint>()!.ConnectedBody);
        Assert.All(r.ropeParts, p => Assert.Equal(Layers.NameToLayer("Rope"), p.GameObject.Layer));

        host.StepFrames(50, 0.02f);
        // It hangs where it was placed, at rest, the links between their parts.
        Assert.True(Vector3.Distance(new Vector3(0, 6.25f, 0), r.ropeParts[^1].Transform.Position) < 0.05f, $"end at {r.ropeParts[^1].Transform.Position}");
        // Link 2 belongs halfway between parts 2 and 3, so link i follows parts i and i + 1.
        Vector3 mid = (r.ropeParts[2].Transform.Position + r.ropeParts[3].Transform.Position) / 2;
        Assert.True(Vector3.Distance(mid, r.ropeLinks[2].Position) < 0.01f);
    }

    [Theory]
    [InlineData("world/Checkpoint", "Checkpoint")]
    [InlineData("world/Lava", "Lava")]
    [InlineData("world/Water", "Water")]
    [InlineData("world/FinishArch", "Finish")]
    public void ContactTemplates_AreTriggersOnTheirLayer(string template, string layer)
    {
        GameObject? go = null;
        Load(_ => go = host.Resources.Instantiate(template));
        Assert.Equal(Layers.NameToLayer(layer), go!.Layer);
        Assert.Contains(go.GetComponents<Collider>(), c => c.IsTrigger);
        if (template == "world/Checkpoint")
        {
            // The flag is raised when the checkpoint is first reached: its animator starts switched off.
            Assert.False(go.GetComponent<Animator>()!.Enabled);
            Assert.NotNull(go.GetComponentInChildren<Engine.Effects.ParticleSystem>());
        }
    }
}
