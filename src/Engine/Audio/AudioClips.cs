namespace Engine.Audio;

/// <summary>Helpers over sets of clips. Safe from any thread that may use the random source.</summary>
public static class AudioClips
{
    /// <summary>A clip picked uniformly, or null from an empty (or null) list.</summary>
    public static AudioClip? PickRandom(IReadOnlyList<AudioClip>? clips, RandomSource random)
        => clips is null || clips.Count == 0 ? null : clips[random.Range(0, clips.Count)];
}
