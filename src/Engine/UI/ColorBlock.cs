namespace Engine.UI;

/// <summary>Tints a selectable's target graphic takes in each state, multiplied into its colour.</summary>
/// <param name="Normal">Neither pressed nor under the pointer.</param>
/// <param name="Highlighted">Under the pointer.</param>
/// <param name="Pressed">Held down by a pointer.</param>
/// <param name="Disabled">Not interactable (by itself or a canvas group).</param>
public record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    /// <summary>White, a very light grey under the pointer, a light grey when pressed, and that grey at half opacity
    /// when disabled.</summary>
    public static readonly ColorBlock Default = new(Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}
