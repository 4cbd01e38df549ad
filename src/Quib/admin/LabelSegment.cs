namespace Tarvox.Tarvlib;

/// <summary>A full-width text row.</summary>
public sealed class LabelSegment(string text) : UISegment
{
    public string Text { get; } = text;
}
