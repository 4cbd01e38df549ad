namespace _Quib.Scripts;

/// <summary>Kinds of power-up the character can collect.</summary>
public enum CollectableType
{
    doubleJump = 0,
    dash = 1,
}
