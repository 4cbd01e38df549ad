namespace Tarvox.Tarvlib;

/// <summary>The configuration service bound to its typed record <typeparamref name="TConfig"/>.</summary>
public abstract class ConfigService<TConfig> : ConfigService where TConfig : ConfigBase, new()
{
    private TConfig? configBase;

    public override ConfigBase ConfigBase => Config;

    /// <summary>The typed record.</summary>
    /// <exception cref="Exception">"Config is accessed before being ready, is null" before pre-initialisation.</exception>
    public TConfig Config => configBase ?? throw new Exception("Config is accessed before being ready, is null");

    /// <summary>Creates the record with its defaults.</summary>
    protected internal override void PreInit()
    {
        base.PreInit();
        configBase = new TConfig();
    }
}
