/*
 * Checks what loading makes of bad JSON: mistakes in a scene or template fail with the file and
 * position, while unknown keys only give a warning. Each row of Cases goes through one theory,
 * which writes it out as a scene, loads it and looks at the exception and at what is left in the
 * host. The other tests cover templates, asynchronous loading and misspelled names, mostly by
 * reading the captured log.
 */
using Engine.Content;

namespace Engine.Tests.Content;

public sealed class MalformedDataTests
{
    public static TheoryData<string, string, string> Cases => new()
    {
        { "{\n  \"objects\": [\n    { \"name\": \"A\", }\n    { }\n  ]\n}", "(4,", "malformed JSON" },
        { "{ \"objects\": [ { \"components\": [ { \"type\": \"NoSuchThing\" } ] } ] }", "(1,", "unknown component type 'NoSuchThing'" },
        { "{ \"objects\": [ { \"components\": [ { \"type\": \"System.IO.FileInfo\" } ] } ] }", "(1,", "unknown component type" },
        { "{ \"objects\": [ { \"components\": [ { \"type\": \"Guard\", \"fields\": {\n \"Speed\": \"fast\" } } ] } ] }", "(2,", "expected a number" },
        { "{ \"objects\": [ { \"components\": [ { \"type\": \"Guard\", \"fields\": { \"Count\": 1.5 } } ] } ] }", "(1,", "not a whole number" },
        { "{ \"objects\": [ { \"components\": [ { \"type\": \"Guard\", \"fields\": { \"Mood\": \"Sleepy\" } } ] } ] }", "(1,", "not a member of Mood" },
        { "{ \"objects\": [ { \"components\": [ { \"type\": \"Guard\", \"fields\": { \"Mood\": \" 1\" } } ] } ] }", "(1,", "not a member of Mood" },
        { "{ \"objects\": [ { \"components\": [ { \"type\": \"Guard\", \"fields\": { \"Mood\": 4294967297 } } ] } ] }", "(1,", "out of range" },
        { "{ \"objects\": [ { \"components\": [ { \"type\": \"Guard\", \"fields\": { \"Mood\": 5 } } ] } ] }", "(1,", "5 is not a member of Mood (Calm = 0, Angry = 1)" },
        { "{ \"objects\": [ { \"components\": [ { \"type\": \"MeshRenderer\", \"fields\": { \"Primitive\": 5 } } ] } ] }", "(1,", "5 is not a member of PrimitiveType (" },
        { "{ \"objects\": [ { \"components\": [ { \"type\": \"Guard\", \"fields\": { \"Tint\": \"#" + new string('F', 100000) + "\" } } ] } ] }", "(1,", "'#" + new string('F', 79) + "…' (100001 characters) is not a colour" },
        { "{ \"objects\": [ { \"components\": [ { \"type\": \"Guard\", \"fields\": { \"Mood\": 99999999999999999999 } } ] } ] }", "(1,", "out of range" },
        { "{ \"objects\": [ { \"components\": [ { \"type\": \"Guard\", \"fields\": { \"Count\": 99999999999999999999 } } ] } ] }", "(1,", "out of range" },
        { "{ \"objects\": [ { \"components\": [ { \"type\": \"Guard\", \"fields\": { \"Speed\": 1e39 } } ] } ] }", "(1,", "out of range" },
        { "{ \"objects\": [ { \"position\": { \"x\": 0, \"y\": -1e39 } } ] }", "(1,", "out of range" },
        { "{ \"objects\": [ { \"components\": [ { \"type\": \"Guard\", \"fields\": { \"Speed\": 1000000000000000000000000000000000000000 } } ] } ] }", "(1,", "out of range" },
        { "{ \"objects\": [ { \"position\": { \"x\": -1000000000000000000000000000000000000000 } } ] }", "(1,", "out of range" },
        { "{ \"objects\": [ { \"layer\": 4294967296 } ] }", "(1,", "'4294967296' is not a layer" },
        { "{ \"objects\": [ { \"layer\": 99999999999999999999 } ] }", "(1,", "is not a layer" },
        { "{ \"objects\": [ { \"components\": [ { \"type\": \"Guard\", \"fields\": { \"Door\": { \"$ref\": \"nope\" } } } ] } ] }", "(1,", "no object or component with id 'nope'" },
        { "{ \"objects\": [ { \"components\": [ { \"type\": \"Guard\", \"fields\": { \"Projectile\": { \"$resource\": \"../../x\" } } } ] } ] }", "(1,", "not a resource path" },
        { "{ \"objects\": [ { \"id\": \"a\" }, { \"id\": \"a\" } ] }", "(1,", "used twice" },
        { "{ \"objects\": [ { \"template\": \"Loop\" } ] }", "Loop.json", "contains itself" },
        { "[ 1, 2 ]", "(1,", "one JSON object" },
        { "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"Guard\", \"override\": true } ] } ] }", "(1,", "'A' has no Guard to override" },
        { "{ \"objects\": [ { \"components\": [ { \"type\": \"Guard\", \"override\": 1 } ] } ] }", "(1,", "\"override\" takes true or false" },
        { "{ \"objects\": [ { \"components\": [ { \"type\": \"Guard\", \"fields\": { \"Mask\": [\"Default\",\n \"Nowhere\"] } } ] } ] }", "(2,", "'Nowhere' is not a layer name" },
        { "{ \"objects\": [ { \"components\": [ { \"type\": \"Guard\", \"fields\": { \"Mask\": 1.5 } } ] } ] }", "(1,", "expected LayerMask" },
        { "{ \"objects\": [ { \"components\": [ { \"type\": \"Guard\", \"fields\": { \"Curve\": [ { \"time\": 0 } ] } } ] } ] }", "(1,", "needs \"time\" and \"value\"" },
        { "{ \"objects\": [ { \"components\": [ { \"type\": \"Guard\", \"fields\": { \"Curve\": [ { \"time\": 0, \"value\": 1e39 } ] } } ] } ] }", "(1,", "out of range" },
        { "{ \"objects\": [ { \"components\": [ { \"type\": \"Guard\", \"fields\": { \"Curve\": [ { \"time\": \"0\", \"value\": 1 } ] } } ] } ] }", "(1,", "expected a number" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void MalformedScene_FailsWithFileAndPosition_AndLeavesNothingBehind(string text, string where, string what)
    {
        // Loop.json is written for each row but used by just one; it names itself as its own
        // child, so expanding it without a check would never end.
        var assets = new AssetsFolder().Write("scenes/Bad.scene.json", text)
            .Write("templates/Loop.json", """{ "name": "L", "children": [ { "template": "Loop" } ] }""");
        using var host = assets.NewHost();
        using var log = new LogCapture();

        var e = Assert.Throws<ContentException>(() => host.Scenes.LoadScene("Bad"));
        Assert.Contains(where, e.Message);
        Assert.Contains(what, e.Message);
        // The error belongs to the file that holds the mistake, which for the looping template is
        // not the scene that uses it.
        Assert.Contains(where == "Loop.json" ? "Loop.json" : "Bad.scene.json", e.Message);
        // Some rows have a good object before the bad one, such as the two that share the id "a",
        // so a failed load must not leave the first behind.
        Assert.Empty(host.Scenes.ActiveScene.RootObjects);
        // The host has to be able to run a frame after the failure; an exception here fails the
        // test.
        host.Step(0.02f);
    }

    [Fact]
    public void MalformedTemplate_IsLoggedAndGivesNull_AndAsyncLoadFails()
    {
        // The scene itself is well formed, so its failure can only come from the template it
        // names.
        var assets = new AssetsFolder().Write("templates/Broken.json", "{ \"name\": ")
            .Write("scenes/Bad.scene.json", "{ \"objects\": [ { \"template\": \"Broken\" } ] }");
        using var host = assets.NewHost();
        using var log = new LogCapture();

        // A direct load reports a broken template through the log and returns null, whereas a
        // scene that needs the template fails as a whole.
        Assert.Null(host.Resources.Load<GameObject>("Broken"));
        Assert.Contains(log.Errors, m => m.Contains("Broken.json(1,"));

        SceneLoadOperation op = host.Scenes.LoadSceneAsync("Bad");
        // The failure does not come out of LoadSceneAsync or Step as an exception; after one frame
        // it is held in the operation's task.
        host.Step(0.02f);
        Assert.True(op.Task.IsFaulted);
        Assert.Contains(log.Errors, m => m.Contains("Broken.json"));
    }

    [Fact]
    public void UnknownFieldOrKey_IsWarnedWithPosition_AndIgnored()
    {
        var assets = new AssetsFolder().Write("scenes/Typo.scene.json",
            "{ \"objects\": [ { \"nmae\": \"x\", \"components\": [ { \"type\": \"Guard\", \"fields\": {\n \"Sped\": 3 } } ] } ] }");
        using var host = assets.NewHost();
        using var log = new LogCapture();
        host.Scenes.LoadScene("Typo");
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Typo.scene.json(2,") && l.Message.Contains("Sped"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("nmae"));
        // Only the unknown keys are dropped: the object and its Guard are still created.
        Assert.NotNull(host.Scenes.FindFirst<Guard>());
    }
}
