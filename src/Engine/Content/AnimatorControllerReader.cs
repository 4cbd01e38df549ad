/*
 * Turns a controller file into an AnimatorController in one forward pass: parameters, then clips,
 * then layers, each with its states, default and transitions. The order matters because curves,
 * states and conditions name things that must already be registered when they are checked. Read
 * drives the pass; Objects, Text and State fetch lists, strings and states and report a bad one at
 * its place in the file, while ValueReader converts numbers, flags, enums and curves. The
 * controller is returned only after the last layer, so a failed load hands the caller nothing half
 * built.
 */
using Engine.Animation;
using Newtonsoft.Json.Linq;

namespace Engine.Content;

/// <summary>
/// Reads an animator controller file ("&lt;path&gt;.controller.json"). Example:
/// <code>
/// { "parameters": [ { "name": "Trigger", "type": "Trigger" }, { "name": "Effect", "type": "Int", "default": 1 } ],
///   "clips": [ { "name": "Squash", "length": 0.4, "loop": false, "curves": [
///       { "path": "Pad", "property": "localScale.y", "keys": [ { "time": 0, "value": 1 }, { "time": 0.4, "value": 1 } ] } ] } ],
///   "layers": [ { "name": "Base Layer", "default": "Idle",
///       "states": [ { "name": "Idle" }, { "name": "Squash", "clip": "Squash", "speed": 1 } ],
///       "transitions": [ { "from": "Any", "to": "Squash", "conditions": [ { "mode": "If", "parameter": "Trigger" } ],
///                          "duration": 0, "canTransitionToSelf": true },
///                        { "from": "Squash", "to": "Idle", "exitTime": 1, "duration": 0 } ] } ] }
/// </code>
/// A clip curve with a "property" keys the object (see <see cref="ClipBinding"/>); one with a "parameter" drives a
/// float parameter. Unknown names of parameters, clips, states or properties fail the load at their position.
/// </summary>
internal static class AnimatorControllerReader
{
    /// <summary>
    /// The file argument is what is opened and cited in errors; path only names the controller when
    /// the file has no "name".
    /// </summary>
    public static AnimatorController Read(Resources resources, string file, string path)
    {
        var content = new ContentFile(file, resources);
        var values = new ValueReader(content);
        JObject root = ContentFile.Parse(file);
        var controller = new AnimatorController(Text(content, root, "name", optional: true) ?? path);

        foreach (JObject p in Objects(content, root, "parameters"))
        {
            string name = Text(content, p, "name")!;
            var type = (AnimatorParameterType)values.Read(p["type"] ?? throw content.Error(p, "a parameter needs a \"type\""), typeof(AnimatorParameterType))!;
            // Defaults are read as float whatever the declared type, so an Int parameter with
            // "default": 1 starts at 1f; without one it starts at 0.
            float initial = p["default"] is { } d ? (float)values.Read(d, typeof(float))! : 0f;
            if (controller.Parameters.Any(x => x.Name == name)) throw content.Error(p["name"], $"parameter {Quote.Value(name)} is declared twice");
            controller.AddParameter(name, type, initial);
        }

        // Lives for this call only: states find their clips here by exact, case-sensitive name.
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (JObject c in Objects(content, root, "clips"))
        {
            string name = Text(content, c, "name")!;
            float length = c["length"] is { } l ? (float)values.Read(l, typeof(float))! : 1f;
            if (length < 0f) throw content.Error(c["length"], "a clip's length is 0 or more seconds");
            // A missing "loop" short-circuits to true, so a clip loops unless the file says false.
            bool loop = c["loop"] is not { } lp || (bool)values.Read(lp, typeof(bool))!;
            var clip = new AnimationClip(name, length, loop) { Pose = Text(content, c, "pose", optional: true) };
            foreach (JObject curve in Objects(content, c, "curves"))
            {
                // The whole curve object is converted, not just its "keys", and before its target
                // is checked, so bad keys are reported ahead of an unknown property.
                var keys = (AnimationCurve)values.Read(curve, typeof(AnimationCurve))!;
                // "parameter" wins: when a curve has both, its "property" and "path" are not
                // looked at.
                if (curve["parameter"] is not null)
                {
                    string parameter = Text(content, curve, "parameter")!;
                    if (!controller.HasParameter(parameter)) throw content.Error(curve["parameter"], $"no parameter {Quote.Value(parameter)}");
                    clip.WithCurve(parameter, keys);
                    continue;
                }
                string property = Text(content, curve, "property")!;
                if (!ClipBinding.TryParseProperty(property, out AnimatedProperty prop))
                    throw content.Error(curve["property"], $"{Quote.Value(property)} is not an animated property ({string.Join(", ", ClipBinding.PropertyNames)})");
                clip.WithBinding(Text(content, curve, "path", optional: true) ?? "", prop, keys);
            }
            if (!clips.TryAdd(name, clip)) throw content.Error(c["name"], $"clip {Quote.Value(name)} is declared twice");
        }

        foreach (JObject l in Objects(content, root, "layers"))
        {
            AnimatorLayer layer = controller.AddLayer(Text(content, l, "name", optional: true));
            foreach (JObject s in Objects(content, l, "states"))
            {
                string name = Text(content, s, "name")!;
                if (layer.States.Any(x => x.Name == name)) throw content.Error(s["name"], $"state {Quote.Value(name)} is declared twice");
                AnimationClip? clip = null;
                // Without "clip" the lookup is skipped and clip stays null, which is a legal
                // state; a name that is given must match a clip read above.
                if (Text(content, s, "clip", optional: true) is { } clipName && !clips.TryGetValue(clipName, out clip))
                    throw content.Error(s["clip"], $"no clip {Quote.Value(clipName)}");
                AnimatorState state = layer.AddState(name, clip);
                if (s["speed"] is { } sp) state.Speed = (float)values.Read(sp, typeof(float))!;
                if (Text(content, s, "speedParameter", optional: true) is { } speedParameter)
                    state.SpeedParameter = controller.HasParameter(speedParameter) ? speedParameter : throw content.Error(s["speedParameter"], $"no parameter {Quote.Value(speedParameter)}");
            }
            // Resolved after the states loop, so the default may be any state of this layer,
            // wherever it is listed.
            if (Text(content, l, "default", optional: true) is { } initial) layer.DefaultState = State(content, layer, l["default"]!, initial);
            // Needs a loop of its own after the states, so that a transition can lead to a state
            // declared later in the list.
            foreach (JObject t in Objects(content, l, "transitions"))
            {
                string from = Text(content, t, "from")!;
                AnimatorState to = State(content, layer, t["to"], Text(content, t, "to")!);
                // "Any" is taken as the keyword before states are searched, so a state of that
                // name can be a target but not a source. The target was resolved first, so if both
                // names are unknown the error is about "to".
                AnimatorTransition transition = from == "Any" ? layer.AddAnyStateTransition(to) : State(content, layer, t["from"]!, from).AddTransition(to);
                // Each setting is applied only when the file has it; otherwise the transition
                // keeps the value it was created with.
                if (t["exitTime"] is { } exit) transition.WithExitTime((float)values.Read(exit, typeof(float))!);
                if (t["duration"] is { } duration) transition.WithDuration((float)values.Read(duration, typeof(float))!);
                if (t["canTransitionToSelf"] is { } self) transition.CanTransitionToSelf = (bool)values.Read(self, typeof(bool))!;
                foreach (JObject c in Objects(content, t, "conditions"))
                {
                    var mode = (ConditionMode)values.Read(c["mode"] ?? throw content.Error(c, "a condition needs a \"mode\""), typeof(ConditionMode))!;
                    string parameter = Text(content, c, "parameter")!;
                    if (!controller.HasParameter(parameter)) throw content.Error(c["parameter"], $"no parameter {Quote.Value(parameter)}");
                    float threshold = c["threshold"] is { } th ? (float)values.Read(th, typeof(float))! : 0f;
                    transition.When(mode, parameter, threshold);
                }
            }
        }
        return controller;
    }

    private static AnimatorState State(ContentFile content, AnimatorLayer layer, JToken? at, string name)
        => layer.States.FirstOrDefault(s => s.Name == name) ?? throw content.Error(at, $"no state {Quote.Value(name)} in layer {Quote.Value(layer.Name)}");

    /// <summary>
    /// Runs lazily: an item is checked when the loop reaches it, after the earlier ones were
    /// processed. A missing key gives no items, but an explicit JSON null is a token, not a missing
    /// key, and fails as not being a list.
    /// </summary>
    private static IEnumerable<JObject> Objects(ContentFile content, JObject o, string key)
    {
        if (o[key] is not { } list) yield break;
        foreach (JToken item in list as JArray ?? throw content.Error(list, $"\"{key}\" takes a list"))
            yield return item as JObject ?? throw content.Error(item, $"an item of \"{key}\" is a JSON object");
    }

    /// <summary>
    /// Returns null only for a missing optional key, which is why callers put "!" on required ones.
    /// An explicit null or a number such as 5 fails even when optional, at the value itself; a
    /// missing required key is reported at the enclosing object.
    /// </summary>
    private static string? Text(ContentFile content, JObject o, string key, bool optional = false) => o[key] switch
    {
        null when optional => null,
        null => throw content.Error(o, $"\"{key}\" is missing"),
        { Type: JTokenType.String } t => (string)t!,
        var t => throw content.Error(t, $"\"{key}\" takes a text"),
    };
}
