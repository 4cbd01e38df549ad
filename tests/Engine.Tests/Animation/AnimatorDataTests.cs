/*
 * Checks that animator controllers written as JSON data files load, play and report errors. Each
 * test writes a controller and a scene that refers to it into an assets folder, starts a host on
 * that folder and loads scene "S". The two playback tests share the Squash and Scene texts and
 * advance time only by explicit steps of 0.02 s, so the expected poses follow from the frame
 * count. The theory feeds one broken controller per row and inspects the exception thrown by the
 * load.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Content;
using Engine.Rendering;
using Engine.Tests.Content;

namespace Engine.Tests.Animation;

public sealed class AnimatorDataTests
{
    // A squash of a child's scale and a flash of the object's own colour, fired by a trigger from any state.
    private const string Squash = """
        {
          "parameters": [ { "name": "Trigger", "type": "Trigger" }, { "name": "Effect", "type": "Int", "default": 2 } ],
          "clips": [
            { "name": "Squash", "length": 0.4, "loop": false, "curves": [
              { "path": "Pad/Top", "property": "localScale.y", "keys": [ { "time": 0, "value": 1 }, { "time": 0.2, "value": 0.5 }, { "time": 0.4, "value": 1 } ] },
              { "property": "color.g", "keys": [ { "time": 0, "value": 0 }, { "time": 0.4, "value": 0 } ] } ] }
          ],
          "layers": [ {
            "default": "Idle",
            "states": [ { "name": "Idle" }, { "name": "Squash", "clip": "Squash" } ],
            "transitions": [
              { "from": "Any", "to": "Squash", "conditions": [ { "mode": "If", "parameter": "Trigger" } ], "duration": 0, "canTransitionToSelf": true },
              { "from": "Squash", "to": "Idle", "exitTime": 1, "duration": 0 } ] } ]
        }
        """;

    /// <summary>
    /// The Animator sits on the root, so the curve path "Pad/Top" is resolved from there. Top's x
    /// and z are 2 to make a wrongly written unkeyed axis visible, and the white material lets the
    /// green key of 0 show.
    /// </summary>
    private const string Scene = """
        { "objects": [ { "name": "Trampoline",
            "components": [ { "type": "MeshRenderer", "fields": { "SharedMaterial": { "Color": "#FFFFFF" } } },
                            { "type": "Animator", "fields": { "Controller": { "$resource": "animators/Squash" } } } ],
            "children": [ { "name": "Pad", "children": [ { "name": "Top", "scale": { "x": 2, "y": 1, "z": 2 } } ] } ] } ] }
        """;

    [Fact]
    public void ControllerFromDataFile_KeysAChildsPoseAndTheMaterialColour_ThenReturnsToRest()
    {
        var assets = new AssetsFolder().Write("animators/Squash.controller.json", Squash).Write("scenes/S.scene.json", Scene);
        using var host = assets.NewHost();
        host.LoadFirstScene("S");
        GameObject tramp = host.Scenes.ActiveScene.RootObjects[0];
        Animator animator = tramp.GetComponent<Animator>()!;
        Transform top = tramp.Transform.Find("Pad")!.Find("Top")!;
        MeshRenderer renderer = tramp.GetComponent<MeshRenderer>()!;
        // Nothing sets "Effect" in this test, so the 2 can only come from the default in the
        // controller file.
        Assert.Equal(2, animator.GetInteger("Effect"));

        animator.SetTrigger("Trigger");
        host.Step(0.02f);   // enters the squash
        host.StepFrames(10, 0.02f);   // 0.2 s in: the bottom of the squash
        Assert.Equal("Squash", animator.GetPlayback(0).Current?.Name);
        // The curve has its low of 0.5 at 0.2 s. The range leaves room for a frame more or less:
        // on a straight line between the keys, 0.18 s and 0.22 s both give 0.55.
        Assert.InRange(top.LocalScale.Y, 0.45f, 0.6f);
        Assert.Equal(new Vector2(2, 2), new Vector2(top.LocalScale.X, top.LocalScale.Z));   // unkeyed axes stay
        // Both colour keys are 0, so green is 0 for the whole clip. The curve names no path and
        // therefore acts on the Animator's own object.
        Assert.Equal(0f, renderer.Material.Color.G);
        Assert.Equal(Color.White, renderer.SharedMaterial!.Color with { G = 1 });

        // Twenty more frames add 0.4 s, which takes the total to about 0.6 s and past the 0.4 s
        // clip. The exit time of 1 is one full play, and with a duration of 0 the change to Idle
        // has no blend.
        host.StepFrames(20, 0.02f);   // played through: back to Idle, at rest
        Assert.Equal("Idle", animator.GetPlayback(0).Current?.Name);
        Assert.Equal(new Vector3(2, 1, 2), top.LocalScale);
        // The colour curve ends on 0, so a green of 1 shows that leaving the state restores the
        // rest value. The scale could not show this, because its last key already equals its rest
        // value of 1.
        Assert.Equal(Color.White, renderer.Material.Color);
    }

    [Fact]
    public void ControllerCopies_KeyTheirOwnChildren()
    {
        var assets = new AssetsFolder().Write("animators/Squash.controller.json", Squash).Write("scenes/S.scene.json", Scene);
        using var host = assets.NewHost();
        host.LoadFirstScene("S");
        GameObject original = host.Scenes.ActiveScene.RootObjects[0];
        GameObject copy = GameObject.Instantiate(original);
        host.Step(0.02f);
        // Only the copy is triggered. Both objects have a child at "Pad/Top", so a copy still
        // bound to the original's children would squash the wrong one.
        copy.GetComponent<Animator>()!.SetTrigger("Trigger");
        // Eleven frames match the 1 + 10 of the test above, so the same range applies.
        host.StepFrames(11, 0.02f);
        Assert.InRange(copy.Transform.Find("Pad")!.Find("Top")!.LocalScale.Y, 0.45f, 0.6f);
        Assert.Equal(1f, original.Transform.Find("Pad")!.Find("Top")!.LocalScale.Y);
    }

    public static TheoryData<string, string> BadControllers => new()
    {
        { """{ "parameters": [ { "name": "T", "type": "Trig" } ] }""", "not a member of AnimatorParameterType" },
        { """{ "clips": [ { "name": "C", "curves": [ { "property": "localSize.y", "keys": [] } ] } ] }""", "'localSize.y' is not an animated property" },
        { """{ "clips": [ { "name": "C", "curves": [ { "parameter": "Nope", "keys": [] } ] } ] }""", "no parameter 'Nope'" },
        { """{ "layers": [ { "states": [ { "name": "A", "clip": "Missing" } ] } ] }""", "no clip 'Missing'" },
        { """{ "layers": [ { "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "B" } ] } ] }""", "no state 'B'" },
        { """{ "layers": [ { "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "A", "conditions": [ { "mode": "If", "parameter": "X" } ] } ] } ] }""", "no parameter 'X'" },
        { """{ "clips": [ { "name": "C", "length": "long" } ] }""", "expected a number" },
    };

    [Theory]
    [MemberData(nameof(BadControllers))]
    public void MalformedController_FailsTheLoadWithFileAndPosition(string text, string what)
    {
        // The scene's only component refers to the bad controller, so loading the scene is what
        // makes the host read that file.
        var assets = new AssetsFolder().Write("animators/Bad.controller.json", text)
            .Write("scenes/S.scene.json", """{ "objects": [ { "components": [ { "type": "Animator", "fields": { "Controller": { "$resource": "animators/Bad" } } } ] } ] }""");
        using var host = assets.NewHost();
        // The error must come out of the LoadScene call itself; no frame is stepped here.
        var e = Assert.Throws<ContentException>(() => host.Scenes.LoadScene("S"));
        Assert.Contains("Bad.controller.json(1,", e.Message);
        Assert.Contains(what, e.Message);
    }
}
