namespace Engine.UI;

/// <summary>What a <see cref="ScrollRect"/> does when its content is dragged or flung past the view's edges.</summary>
public enum MovementType
{
    /// <summary>Nothing: the content may move anywhere.</summary>
    Unrestricted,

    /// <summary>It may move past them while dragged and springs back once released, over about
    /// <see cref="ScrollRect.Elasticity"/> seconds (the default).</summary>
    Elastic,

    /// <summary>It stops at them.</summary>
    Clamped,
}
