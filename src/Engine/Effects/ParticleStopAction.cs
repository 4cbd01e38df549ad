namespace Engine.Effects;

/// <summary>What happens when a system that stopped has no particles left.</summary>
public enum ParticleStopAction { None, Disable, Destroy }
