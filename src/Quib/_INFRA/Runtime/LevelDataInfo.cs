namespace Tarvox.Tarvlib;

/// <summary>The level data of level events, filled on request by the game (<see cref="AnalyticsService.LevelDataNeeded"/>).</summary>
public sealed class LevelDataInfo
{
    public int? LevelNumFlat;
    public int LevelSetNum;
    public int LevelSetLevelNum;
    public string? LevelId;
    public string? LevelLocalId;
    public string? LevelName;
    public string? CreatingUserId;
    public string? CreatingUserName;
    public long? CreationTimestamp;
    public string? RunState;
    public string? GameMode;
    public string? LevelType;
    public string? PlayNum;
    public string? AllLevels;
    public int MaxLevels;
    public int WinCount;
    public int SkipCount;
    public float? play_duration;
    public int? play_frames;
    public int SegmentNum;
    public string? SegmentName;
    public string? SegmentId;
    public int? CommentsCount;
    public int? LikesCount;
    public object? Meta;

    /// <summary>A field-by-field copy (the meta object is shared).</summary>
    public LevelDataInfo Copy() => (LevelDataInfo)MemberwiseClone();
}
