using Engine;
using Tarvox.Tarvlib;
using Engine.Physics;

namespace _Quib.Scripts;

/// <summary>
/// A trigger volume that plays its enter actions when the first collider of the activating layers comes in and its
/// exit actions when that one leaves; colliders that enter while one is inside are ignored.
/// </summary>
public sealed class ActivationTrigger : Behaviour
{
    public string eventName = "";
    public LayerMask activatingLayerMask;
    public List<ActivationAction> enterActions = new();
    public List<ActivationAction> exitActions = new();
    public List<Collider> collidersInside = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!activatingLayerMask.Contains(other.GameObject.Layer) || collidersInside.Count > 0) return;
        if (GameData.instance is { } data) TA.Game_Interaction(data.GetLevelStats(), "trigger_on", eventName, other.Transform.Position);
        collidersInside.Add(other);
        foreach (ActivationAction a in enterActions) a.Play();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!activatingLayerMask.Contains(other.GameObject.Layer) || !collidersInside.Contains(other)) return;
        if (GameData.instance is { } data) TA.Game_Interaction(data.GetLevelStats(), "trigger_off", eventName, other.Transform.Position);
        collidersInside.Remove(other);
        if (collidersInside.Count > 0) return;
        foreach (ActivationAction a in exitActions) a.Play();
    }
}
