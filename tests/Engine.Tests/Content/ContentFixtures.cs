/*
 * Supplies the behaviours that the content tests name in their JSON, and a temporary assets folder
 * to hold that JSON. Guard has fields of many kinds, so a test can aim good or bad data at the
 * conversion of each. Files go in through Write before NewHost opens a host on the folder.
 */
using System.Numerics;

namespace Engine.Tests.Content;

public enum Mood { Calm, Angry }

public sealed class Stats
{
    public int Hp;
    public List<string> Tags = new();
}

public sealed class Door : Behaviour
{
    public bool Open;
    public Transform? Hinge;
}

public sealed class Guard : Behaviour
{
    public float Speed;
    public int Count;
    public string Label = "";
    public Mood Mood;
    public Vector3 Home;
    public Color Tint;
    public Quaternion Facing;
    public int[] Path = [];
    public List<Vector2Int> Cells = new();
    public Dictionary<string, float> Weights = new();
    public Stats Stats = new();
    public Door? Door;
    public GameObject? Target;
    public Transform? Anchor;
    public GameObject? Projectile;
    public Door? ProjectileDoor;
    public Guard? Buddy;
    /// <summary>
    /// Private but marked for loading; the start value of -1 tells a field that was never filled
    /// from one loaded as 0.
    /// </summary>
    [SerializeField] private float secret = -1;
    public string Title { get; set; } = "";
    public LayerMask Mask;
    public Engine.Animation.AnimationCurve? Curve;

    public float Secret => secret;
    public float SpeedSeenInAwake = -1;
    public Door? DoorSeenInAwake;

    /// <summary>
    /// Records what the fields held when Awake ran, which shows whether loading fills them first. A
    /// SpeedSeenInAwake still at -1 means Awake has not run.
    /// </summary>
    protected internal override void Awake()
    {
        SpeedSeenInAwake = Speed;
        DoorSeenInAwake = Door;
    }
}

/// <summary>A throwaway assets folder for one test.</summary>
internal sealed class AssetsFolder
{
    public string Root { get; } = Path.Combine(TestDataFolder.NewFolder(), "assets");

    /// <summary>
    /// Creates missing folders on the way, Root included, and replaces a file that is already
    /// there.
    /// </summary>
    public AssetsFolder Write(string relative, string text)
    {
        string file = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    public Host NewHost() => new(new HostOptions { AssetsRoot = Root });
}
