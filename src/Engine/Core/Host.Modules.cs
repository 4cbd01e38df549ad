namespace Engine;

public sealed partial class Host
{
    /// <summary>The module of type <typeparamref name="T"/>, created and added on first use. Main thread.</summary>
    public T GetOrAddModule<T>(Func<T> create) where T : EngineModule => GetModule<T>() ?? AddModule(create());
}
