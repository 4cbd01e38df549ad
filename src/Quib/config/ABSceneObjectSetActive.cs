using Engine;
using Tarvox.Tarvlib;

namespace Com.Tarvox.Client.ABTesting;

/// <summary>
/// Shows or hides its object by one configuration key, so that a scene can hold variant content for an A/B test: the
/// object is active exactly when the key's branch differs from <see cref="NotValue"/>. Read at creation and on every
/// enable. Main thread.
/// </summary>
public sealed class ABSceneObjectSetActive : Behaviour, IRecheck
{
    private static readonly ConcurrentSet<ABSceneObjectSetActive> all = new();

    /// <summary>The configuration key (a field name of the record).</summary>
    public string conf_key = "";

    /// <summary>A list of keys; not read.</summary>
    public string[] conf_keys = [];

    /// <summary>Inverts the result.</summary>
    public bool NotValue;

    /// <summary>For a text key: the value that counts as true.</summary>
    public string? StringValue;

    /// <summary>The live instances.</summary>
    public static IEnumerable<ABSceneObjectSetActive> All => all;

    /// <summary>Runs the creation step of every live instance.</summary>
    public static void RecheckAll()
    {
        foreach (ABSceneObjectSetActive instance in all) instance.Recheck();
    }

    protected override void Awake() => Recheck();

    protected override void OnEnable() => CheckActive();

    protected override void OnDestroy() => all.Remove(this);

    /// <summary>Joins <see cref="All"/>, then sets the object's active state. A failure to read the key (no
    /// configuration service or record, unknown key) leaves this call and the state as it was.</summary>
    public void Recheck()
    {
        all.Add(this);
        CheckActive();
    }

    public void CheckActive() => GameObject.SetActive(GetValue() != NotValue);

    /// <summary>The branch of <see cref="conf_key"/> (the argument is not read).</summary>
    /// <exception cref="Exception">No configuration service or record, or the record lacks the key.</exception>
    public bool GetValue(string? key = null)
    {
        Com.Tarvox.Client.RemoteConfig.ConfigBase config = TCoreServices.Config.ConfigBaseUnsafe
            ?? throw new Exception("Can't eval AB Test, config is null");
        return ConfigService.ABBranch(conf_key, ReflectValue(config, conf_key), StringValue);
    }

    /// <inheritdoc cref="ConfigService.ReflectValue"/>
    public static object? ReflectValue(object obj, string name) => ConfigService.ReflectValue(obj, name);
}
