using System.Globalization;
using System.Numerics;
using Engine;
using Quibber.Character;
using Engine.UI;
using Tarvox.Tarvlib;

namespace _Quib.Scripts;

/// <summary>
/// Builds a level's segments one at a time, or in chained groups when configuration asks for it: places each copy
/// along the placement line, moves the kill plane under it and puts the character at its start; when the character
/// ends a segment it reports the checkpoint, removes the finished copies and builds the next, and after the last one
/// it completes the level. Main thread.
/// </summary>
public sealed class SegmentsManager : Behaviour
{
    /// <summary>The live manager, or null.</summary>
    public static SegmentsManager? Instance;

    public Text? progressText;
    public Transform? startingSegmentPosition, endingSegmentPosition;
    public List<Segment> playableSegments = new();
    public CharacterCollisionController? character;
    public Transform? deathTransform;
    public float deathTransformOffset;
    public Key nextSegmentKey = Key.None, previousSegmentKey = Key.None;

    public int currentSegmentId;
    public Segment? currentSegment;
    public List<Segment> currentSegments = new();

    private readonly Action onCompleted;

    public SegmentsManager() => onCompleted = PlayerCompletedSegment;

    protected override void Awake()
    {
        // A template without its start or end cannot be played: said at load, not when the player reaches it.
        for (int i = 0; i < playableSegments.Count; i++)
        {
            Segment? s = playableSegments[i];
            if (s is null) Log.Error($"{GameObject.Name}: playable segment {i} is not a segment template");
            else if (s.startingPosition is null || s.endingPosition is null)
                Log.Error($"{GameObject.Name}: segment {Quote.Value(s.GameObject.Name)} has no " + (s.startingPosition is null ? "starting" : "ending") + " position");
        }
    }

    protected override void Start()
    {
        Instance = this;
        GenerateSegmentsGroup();
        GameEvents.OnPlayerCompletedSegment.AddListener(onCompleted);
    }

    protected override void OnDestroy()
    {
        GameEvents.OnPlayerCompletedSegment.RemoveListener(onCompleted);
        currentSegmentId = -1;
        if (Instance == this) Instance = null;
    }

    private static int CombineCount => T.ConfigSet ? T.Config.combine_segments_fixed : 1;

    /// <summary>Builds the segment at <see cref="currentSegmentId"/>: placed at its fraction of the placement line, the
    /// kill plane under it, the character at its start.</summary>
    public void GenerateSegment()
    {
        PlayerData.SetActiveSegmentIndex(currentSegmentId);
        Segment copy = GameObject.Instantiate(playableSegments[currentSegmentId]);
        currentSegment = copy;
        float t = Math.Clamp(currentSegmentId / (float)playableSegments.Count, 0f, 1f);
        Vector3 from = startingSegmentPosition?.Position ?? Vector3.Zero, to = endingSegmentPosition?.Position ?? Vector3.Zero;
        copy.Transform.Position = Vector3.Lerp(from, to, t);
        MoveKillPlane(copy);
        character?.SetRespawnAndReset(copy.StartingPosition);
    }

    /// <summary>Builds the current group: one segment in single mode, else up to the configured number chained end to
    /// start, with the character at the group's first start.</summary>
    public void GenerateSegmentsGroup()
    {
        int count = playableSegments.Count;
        int combine = CombineCount;
        if (combine <= 1)
        {
            GenerateSegment();
            SetProgress((currentSegmentId + 1).ToString(CultureInfo.InvariantCulture) + " / " + count.ToString(CultureInfo.InvariantCulture));
            return;
        }
        int g = currentSegmentId;
        int size = Math.Min(count - g, combine);
        if (size < count)
            SetProgress((g / combine + 1).ToString(CultureInfo.InvariantCulture) + " / " + MathF.Ceiling(count / (float)combine).ToString(CultureInfo.InvariantCulture));
        else if (progressText is not null) progressText.GameObject.SetActive(false);
        for (int i = g; i < g + size; i++)
        {
            currentSegmentId = i;
            GenerateSegment();
            Segment copy = currentSegment!;
            currentSegments.Add(copy);
            if (i > g)
            {
                Segment previous = currentSegments[^2];
                copy.Transform.Position += previous.EndingPosition.Position - copy.StartingPosition.Position;
                Destroy(previous.EndingPosition.GameObject);
            }
        }
        character?.SetRespawnAndReset(currentSegments[0].StartingPosition);
        MoveKillPlane(currentSegments[0]);
    }

    /// <summary>The character ended a segment: the level is won after the last one, else the checkpoint is reported
    /// and the next segment (or group) replaces the finished one.</summary>
    public void PlayerCompletedSegment()
    {
        int count = playableSegments.Count;
        if (currentSegmentId + 1 >= count)
        {
            Host.Scenes.FindFirst<CharacterCollisionController>()?.CompleteLevel();
            return;
        }
        if (GameData.instance is { } data)
            TA.Game_Interaction(data.GetLevelStats(), "segment_checkpoint", extra: new { total_seg = count });
        if (CombineCount > 1)
        {
            foreach (Segment s in currentSegments) Destroy(s.GameObject);
            currentSegments = new List<Segment>();
        }
        else if (currentSegment is not null) Destroy(currentSegment.GameObject);
        currentSegmentId++;
        GenerateSegmentsGroup();
    }

    /// <summary>Sums the coin values of every playable segment.</summary>
    public int CountCoins() => playableSegments.Sum(s => s?.CountCoinsValue() ?? 0);

    protected override void Update()
    {
        var input = Host.Input;
        if (nextSegmentKey != Key.None && input.GetKeyDown(nextSegmentKey)) PlayerCompletedSegment();
        else if (previousSegmentKey != Key.None && input.GetKeyDown(previousSegmentKey) && currentSegmentId > 0)
        {
            if (currentSegment is not null) Destroy(currentSegment.GameObject);
            currentSegmentId--;
            GenerateSegment();
        }
    }

    private void SetProgress(string text)
    {
        if (progressText is not null) progressText.Value = text;
    }

    private void MoveKillPlane(Segment copy)
    {
        if (deathTransform is null) return;
        Vector3 p = deathTransform.Position;
        deathTransform.Position = new Vector3(p.X, copy.Transform.Position.Y - deathTransformOffset, p.Z);
    }
}
