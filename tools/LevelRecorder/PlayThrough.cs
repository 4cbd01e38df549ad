using System.Numerics;
using _Quib.Scripts;
using Engine;
using Engine.UI;
using Newtonsoft.Json;

namespace Quib.PlayThrough;

/// <summary>One key change of an input script: at which fixed step of the segment a key goes down or up.</summary>
public sealed record KeyChange(int at, Key key, bool down);

/// <summary>The input that plays one segment, step by step from the moment the segment is built.</summary>
public sealed class SegmentInputScript
{
    public float fixedStep = 0.02f;
    public int steps;
    public List<KeyChange> keys = new();

    public static SegmentInputScript Load(string file) => JsonConvert.DeserializeObject<SegmentInputScript>(File.ReadAllText(file))
        ?? throw new InvalidDataException($"{file}: empty input script");

    public void Save(string file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, JsonConvert.SerializeObject(this, Formatting.Indented, new Newtonsoft.Json.Converters.StringEnumConverter()) + "\n");
    }

    /// <summary>The script's file: "&lt;root&gt;/&lt;character&gt;/&lt;scene&gt;/Segment-&lt;n&gt;.json".</summary>
    public static string PathOf(string root, string character, string scene, int segmentIndex)
        => Path.Combine(root, character, scene, $"Segment-{segmentIndex + 1}.json");
}

/// <summary>
/// Drives a level frame by frame at the fixed step: notices when the segments manager builds a new segment and asks
/// for that segment's input from its first step. Recording and replaying both go through it, so a script starts at
/// the same step in both.
/// </summary>
public sealed class SegmentStepper(Host host, float fixedStep = 0.02f)
{
    private Segment? segment;

    /// <summary>The step within the current segment.</summary>
    public int Step { get; private set; }

    public float FixedStep => fixedStep;

    /// <summary>Raised before the first step of a newly built segment (scene name, segment index).</summary>
    public event Action<string, int>? SegmentStarted;

    /// <summary>Raised before each step, with the step within the segment.</summary>
    public event Action<int>? BeforeStep;

    public ScriptedInput Input => (ScriptedInput)host.Input.Source!;

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="maxSteps"/> pass; false on the latter.</summary>
    public bool RunUntil(Func<bool> done, int maxSteps)
    {
        for (int i = 0; i < maxSteps; i++)
        {
            if (done()) return true;
            Segment? current = SegmentsManager.Instance?.currentSegment;
            if (current is not null && current != segment && !current.IsDestroyed)
            {
                segment = current;
                Step = 0;
                ReleaseAll();
                SegmentStarted?.Invoke(host.Scenes.ActiveScene.Name, SegmentsManager.Instance!.currentSegmentId);
            }
            BeforeStep?.Invoke(Step);
            host.Step(fixedStep);
            Step++;
        }
        return done();
    }

    public void ReleaseAll()
    {
        foreach (Key k in Enum.GetValues<Key>()) Input.Release(k);
    }
}

/// <summary>Replays the stored scripts of one character preset segment by segment.</summary>
public sealed class SegmentInputPlayer
{
    private readonly string root, character;
    private SegmentInputScript? script;
    private int next;

    public SegmentInputPlayer(SegmentStepper stepper, string root, string character)
    {
        this.root = root;
        this.character = character;
        stepper.SegmentStarted += (scene, index) =>
        {
            script = SegmentInputScript.Load(SegmentInputScript.PathOf(root, character, scene, index));
            if (Math.Abs(script.fixedStep - stepper.FixedStep) > 1e-6f)
                throw new InvalidDataException($"{scene} segment {index + 1} was recorded at {script.fixedStep} s steps, not {stepper.FixedStep}");
            next = 0;
        };
        stepper.BeforeStep += step =>
        {
            if (script is null) return;
            for (; next < script.keys.Count && script.keys[next].at <= step; next++)
            {
                KeyChange k = script.keys[next];
                if (k.down) stepper.Input.Press(k.key);
                else stepper.Input.Release(k.key);
            }
        };
    }
}

/// <summary>
/// The game from the bootstrap scene with a chosen level preset and character preset, played through its real UI:
/// the lobby's play button, then each level to its summary and on with its next button, home after the last.
/// </summary>
public sealed class PlayThroughGame(Host host, SegmentStepper stepper)
{
    /// <summary>Frames a level may take before the play-through gives up (six minutes of play).</summary>
    public const int MaxLevelSteps = 6 * 60 * 50;

    /// <summary>Starts the bootstrap scene with the presets forced (single segments, no ledge grab) and runs to the lobby.</summary>
    public LobbyManager Boot(string levelsPreset, string characterPreset)
    {
        host.BeforeFirstScene += BootstrapManager.InitializeBeforeSceneLoad;
        host.LoadFirstScene("Bootstrap");
        var config = T.Config;
        config.levels_preset_new = levelsPreset;
        config.character_parameters_preset = characterPreset;
        config.combine_segments_fixed = 1;
        config.ledge_grab = false;
        for (int i = 0; i < 100 && !(host.Scenes.ActiveScene.Name == GameData.LobbySceneName && LobbyManager.Instance is not null); i++)
            host.Step(stepper.FixedStep);
        return LobbyManager.Instance ?? throw new InvalidOperationException("the lobby did not open");
    }

    public SummaryScreen? Summary => host.Scenes.FindFirst<SummaryScreen>(includeInactive: true);

    /// <summary>Plays every level of the preset from the lobby; gives the scene names won, in order, and stops at the
    /// first level not won.</summary>
    public List<string> PlayAll(Action<string>? levelWon = null)
    {
        var won = new List<string>();
        int count = GameData.instance!.allLevelData.Count;
        Click(LobbyManager.Instance!.playButton!);
        for (int k = 0; k < count; k++)
        {
            string scene = host.Scenes.ActiveScene.Name;
            if (!stepper.RunUntil(() => Summary?.IsCompleted == true, MaxLevelSteps) || !Summary!.isVictory) return won;
            won.Add(scene);
            levelWon?.Invoke(scene);
            stepper.ReleaseAll();
            Click(k + 1 < count ? Summary!.nextButton! : Summary!.homeButton!);
        }
        return won;
    }

    /// <summary>Presses and releases the mouse over the middle of the control.</summary>
    public void Click(Component target)
    {
        Canvas.ForceUpdateCanvases();
        Vector2 at = target.GetComponent<RectTransform>()!.GetScreenRect().Center;
        stepper.Input.SetMouse(at, true);
        host.Step(stepper.FixedStep);
        stepper.Input.SetMouse(at, false);
        host.Step(stepper.FixedStep);
        host.Step(stepper.FixedStep);
    }
}
