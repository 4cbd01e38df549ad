using Engine;

namespace _Quib.Scripts;

/// <summary>A marker of level scenes; it does nothing.</summary>
public sealed class LevelDataUpdater : Behaviour;
