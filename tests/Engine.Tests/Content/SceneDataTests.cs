/*
 * Writes scene and template JSON into an assets folder, loads it through a Host and compares the
 * live objects with the data. The tests on the Level scene start in LoadLevel, which stores the
 * two JSON constants and enters the scene; the others build a smaller folder of their own. Between
 * them they cover field conversion, references between objects, template copies and overrides,
 * resource lookup, and the choice between a code scene and a data file of the same name.
 * Assertions index RootObjects by position, so the order of the entries in Level is part of what
 * they rely on.
 */
using System.Numerics;
using Engine.Content;

namespace Engine.Tests.Content;

public sealed class SceneDataTests
{
    /// <summary>
    /// The door names "lid" before the children list declares it, so the reference can be resolved
    /// just once the whole tree is read. The template and its copies must each end up with their
    /// own lid in Hinge.
    /// </summary>
    private const string CrateTemplate = """
        {
          "name": "Crate",
          "components": [ { "type": "Door", "id": "door", "fields": { "Open": true, "Hinge": { "$ref": "lid" } } } ],
          "children": [ { "id": "lid", "name": "Lid", "position": { "x": 0, "y": 1, "z": 0 } } ]
        }
        """;

    /// <summary>
    /// Guard refers to "door" and "g2", which come later in the list, so resolving references while
    /// reading from top to bottom would miss them. The same "door" id fills two fields of different
    /// types, Door and Target. Component types appear both with their namespace and by short name,
    /// and both spellings must find the type.
    /// </summary>
    private const string Level = """
        {
          "objects": [
            {
              "id": "g", "name": "Guard", "tag": "Enemy", "layer": "Water",
              "position": { "x": 1, "y": 2, "z": 3 }, "rotation": { "x": 0, "y": 90, "z": 0 }, "scale": { "x": 2, "y": 2, "z": 2 },
              "components": [ {
                "type": "Engine.Tests.Content.Guard",
                "fields": {
                  "Speed": 4.5, "Count": 3, "Label": "north", "Mood": "Angry",
                  "Home": { "x": 1, "y": 0, "z": -1 }, "Tint": { "r": 1, "g": 0.5, "b": 0 }, "Facing": { "x": 0, "y": 180, "z": 0 },
                  "Path": [ 1, 2, 3 ], "Cells": [ { "x": 1, "y": 2 } ], "Weights": { "a": 0.5 },
                  "Stats": { "Hp": 7, "Tags": [ "boss" ] }, "secret": 9, "Title": "Sir",
                  "Door": { "$ref": "door" }, "Target": { "$ref": "door" }, "Anchor": { "$ref": "post" },
                  "Projectile": { "$resource": "Props/Crate" }, "ProjectileDoor": { "$resource": "Props/Crate" },
                  "Buddy": { "$ref": "g2/Guard" }, "Mask": [ "Default", "Water" ],
                  "Curve": [ { "time": 0, "value": 0, "outTangent": 1 }, { "time": 1, "value": 1, "inTangent": 1 } ]
                }
              } ],
              "children": [ { "id": "post", "name": "Post", "active": false } ]
            },
            { "id": "g2", "name": "Second", "components": [ { "type": "Guard", "enabled": false } ] },
            { "id": "door", "name": "Gate", "components": [ { "type": "Door" } ] },
            { "name": "Crate A", "template": "Props/Crate", "position": { "x": 5, "y": 0, "z": 0 } },
            { "name": "Crate B", "template": "Props/Crate", "components": [ { "type": "Door", "override": true, "fields": { "Open": false } } ] }
          ]
        }
        """;

    /// <summary>
    /// The caller owns the returned host and has to dispose it; the scene is usable just as long as
    /// that host lives, hence the using in the tests.
    /// </summary>
    private static Host LoadLevel(out Scene scene)
    {
        // Names used later drop the folder and the ending: templates/Props/Crate.json is asked for
        // as "Props/Crate", and scenes/Level.scene.json as "Level".
        var assets = new AssetsFolder().Write("templates/Props/Crate.json", CrateTemplate).Write("scenes/Level.scene.json", Level);
        Host host = assets.NewHost();
        scene = host.LoadFirstScene("Level");
        return host;
    }

    [Fact]
    public void SceneFromDataFile_PlacesItsObjectsInOrder_WithTagLayerTransformAndActiveState()
    {
        using Host host = LoadLevel(out Scene scene);

        // The placed crates carry the names given in the scene entry, not the template's own name
        // "Crate".
        Assert.Equal(["Guard", "Second", "Gate", "Crate A", "Crate B"], scene.RootObjects.Select(o => o.Name));
        GameObject guardObject = scene.RootObjects[0];
        Assert.Equal(("Enemy", Layers.Water), (guardObject.Tag, guardObject.Layer));
        Assert.Equal(new Vector3(1, 2, 3), guardObject.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), guardObject.Transform.LocalScale);
        // The angles are read back from a rotation and need not be bit-exact, so the distance to
        // the expected vector is checked against a small tolerance.
        Assert.True(Vector3.Distance(new Vector3(0, 90, 0), guardObject.Transform.EulerAngles) < 1e-3f);
        GameObject post = guardObject.Transform.Children.Single().GameObject;
        Assert.False(post.ActiveSelf);
    }

    [Fact]
    public void SceneFromDataFile_SetsFieldsOfEveryKind()
    {
        using Host host = LoadLevel(out Scene scene);

        Guard g = scene.RootObjects[0].GetComponent<Guard>()!;
        // The data key "secret" is lower case and its value is read back through Secret. Exact
        // float comparison works here because 4.5 and 9 have exact binary forms.
        Assert.Equal((4.5f, 3, "north", Mood.Angry, 9f, "Sir"), (g.Speed, g.Count, g.Label, g.Mood, g.Secret, g.Title));
        Assert.Equal(new Vector3(1, 0, -1), g.Home);
        Assert.Equal(new Color(1, 0.5f, 0), g.Tint);
        // Facing is written as Euler angles but held as a rotation. Measuring the angle between
        // the two rotations avoids comparing quaternion parts, where q and -q mean the same turn.
        Assert.True(QuaternionX.Angle(QuaternionX.Euler(0, 180, 0), g.Facing) < 1e-3f);
        Assert.Equal([1, 2, 3], g.Path);
        Assert.Equal([new Vector2Int(1, 2)], g.Cells);
        Assert.Equal(0.5f, g.Weights["a"]);
        Assert.Equal((7, "boss"), (g.Stats.Hp, g.Stats.Tags.Single()));
        // The shift binds tighter than the bar, so this is (1 << Default) | (1 << Water): the
        // listed layer names become one bit each.
        Assert.Equal(1 << Layers.Default | 1 << Layers.Water, (int)g.Mask);
        // The curve runs from (0, 0) to (1, 1) with slope 1 at both ends, which is a straight
        // line, so its value halfway is 0.5.
        Assert.Equal(0.5f, g.Curve!.Evaluate(0.5f), 4);
    }

    [Fact]
    public void SceneFromDataFile_ResolvesReferencesToObjectsComponentsAndPaths_BeforeAwake()
    {
        using Host host = LoadLevel(out Scene scene);

        Guard g = scene.RootObjects[0].GetComponent<Guard>()!;
        GameObject gate = scene.RootObjects[2];
        // The type of the field decides what a reference yields: "door" gives the Door component
        // here, the game object itself for Target, and "post" gives a Transform for Anchor.
        Assert.Same(gate.GetComponent<Door>(), g.Door);
        Assert.Same(gate, g.Target);
        Assert.Same(scene.RootObjects[0].Transform.Children.Single(), g.Anchor);
        // "g2/Guard" is a path: the id of the object, then the component type to take from it.
        Assert.Same(scene.RootObjects[1].GetComponent<Guard>(), g.Buddy);
        Assert.False(g.Buddy!.Enabled);
        // These two values were noted during Awake. Had the scene woken its objects before filling
        // fields and references, they would hold defaults instead of 4.5 and the gate's door.
        Assert.Equal(4.5f, g.SpeedSeenInAwake);
        Assert.Same(g.Door, g.DoorSeenInAwake);
    }

    // The resource reference is the template itself; the placed instance is a copy with its own references.
    [Fact]
    public void SceneFromDataFile_ResourceReferenceIsTheTemplate_AndAPlacedTemplateIsACopyWithItsOwnReferences()
    {
        using Host host = LoadLevel(out Scene scene);

        Guard g = scene.RootObjects[0].GetComponent<Guard>()!;
        GameObject template = host.Resources.Load<GameObject>("Props/Crate")!;
        Assert.Same(template, g.Projectile);
        // A resource reference in a component-typed field picks that component from the template's
        // root object.
        Assert.Same(template.GetComponent<Door>(), g.ProjectileDoor);
        GameObject crate = scene.RootObjects[3];
        // The position comes from the scene entry; the template's root gives none.
        Assert.Equal(new Vector3(5, 0, 0), crate.Transform.LocalPosition);
        Door crateDoor = crate.GetComponent<Door>()!;
        // Copies have to be switched on when placed, since the template they come from is kept
        // inactive.
        Assert.True(crateDoor.Open && crateDoor.IsActiveAndEnabled);
        Assert.Same(crate.Transform.Children.Single(), crateDoor.Hinge);
    }

    // An override tunes the instance's own component: no second door, the template's other fields kept.
    [Fact]
    public void SceneFromDataFile_OverrideTunesThePlacedCopysOwnComponent_AndLeavesTheTemplate()
    {
        using Host host = LoadLevel(out Scene scene);

        // Single throws if the override had added a second Door beside the template's own.
        Door overridden = scene.RootObjects[4].GetComponents<Door>().Single();
        Assert.False(overridden.Open);
        Assert.Same(scene.RootObjects[4].Transform.Children.Single(), overridden.Hinge);
        // Crate A and later copies come from the same template, so the false written for Crate B
        // must not reach it.
        Assert.True(host.Resources.Load<GameObject>("Props/Crate")!.GetComponent<Door>()!.Open);
    }

    [Fact]
    public void Template_LoadsInactive_AndInstantiatesAsClone()
    {
        var assets = new AssetsFolder().Write("templates/Props/Crate.json", CrateTemplate);
        using var host = assets.NewHost();
        GameObject template = host.Resources.Load<GameObject>("Props/Crate")!;
        // A second load returns the cached object, which is what lets resource references be
        // compared by identity.
        Assert.Same(template, host.Resources.Load<GameObject>("Props/Crate"));
        // Being inactive keeps the template's components from running as if it stood in a scene.
        Assert.False(template.ActiveInHierarchy);
        Assert.False(template.GetComponent<Door>()!.IsActiveAndEnabled);
        // A missing path gives null from Load, while Instantiate with the same path throws, as the
        // end of this test checks.
        Assert.Null(host.Resources.Load<GameObject>("Props/Missing"));

        GameObject copy = GameObject.Instantiate(template);
        Assert.Equal("Crate(Clone)", copy.Name);
        Assert.True(copy.GetComponent<Door>()!.IsActiveAndEnabled);
        Assert.Same(copy.Transform.Children.Single(), copy.GetComponent<Door>()!.Hinge);

        var parent = new GameObject("shelf");
        // The parent stands away from the origin to tell world from local placement: for a world x
        // of 1, the copy's local x must be -9.
        parent.Transform.Position = new Vector3(10, 0, 0);
        GameObject placed = host.Resources.Instantiate("Props/Crate", new Vector3(1, 2, 3), Quaternion.Identity, parent.Transform);
        Assert.Equal(("Crate(Clone)", parent.Transform), (placed.Name, placed.Transform.Parent));
        Assert.Equal(new Vector3(1, 2, 3), placed.Transform.Position);
        Assert.Throws<ArgumentException>(() => host.Resources.Instantiate("Props/Missing"));
    }

    [Fact]
    public void Resources_LoadTextAndRegisteredKinds_AndRejectPathsOutsideAssets()
    {
        var assets = new AssetsFolder().Write("config/levels.json", "[1,2]").Write("sounds/jump.wav", "RIFF");
        using var host = assets.NewHost();
        Assert.Equal("[1,2]", host.Resources.Load<TextAsset>("config/levels")!.Text);

        // The loader ties byte[] to the folder "sounds" and a list of endings, so "jump" is found
        // as sounds/jump.wav although .ogg comes first in the list.
        host.Resources.RegisterLoader<byte[]>("sounds", [".ogg", ".wav"], (file, _) => File.ReadAllBytes(file));
        Assert.Equal("RIFF"u8.ToArray(), host.Resources.Load<byte[]>("jump"));
        Assert.True(host.Resources.Exists<byte[]>("jump"));

        // A path that climbs out of the assets folder and a rooted path are both refused with an
        // exception, not answered with null like a missing template.
        Assert.Throws<ArgumentException>(() => host.Resources.Load<TextAsset>("../secret"));
        Assert.Throws<ArgumentException>(() => host.Resources.Load<TextAsset>("/etc/passwd"));
    }

    [Fact]
    public void CodeScene_WinsOverDataFile_AndBothKeepWorking()
    {
        var assets = new AssetsFolder().Write("scenes/Level.scene.json", """{ "objects": [ { "name": "FromFile" } ] }""")
            .Write("scenes/Other.scene.json", """{ "objects": [ { "name": "Other" } ] }""");
        using var host = assets.NewHost();
        // The constructor puts the object into scene s, so the result can be discarded.
        host.Scenes.Register("Level", s => _ = new GameObject("FromCode", s));
        Assert.Equal("FromCode", host.Scenes.LoadScene("Level").RootObjects.Single().Name);
        // No code is registered under "Other", so the lookup falls through to the data file.
        Assert.Equal("Other", host.Scenes.LoadScene("Other").RootObjects.Single().Name);
        Assert.True(host.Scenes.Exists("Other"));
    }
}
