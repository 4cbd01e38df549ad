namespace Engine.Storage;

internal enum PrefsKind : byte { Int = 1, Float = 2, String = 3 }

/// <summary>One stored value: ints and floats as 32 bits, strings as text.</summary>
internal readonly record struct PrefsEntry(PrefsKind Kind, int Bits, string? Text);
