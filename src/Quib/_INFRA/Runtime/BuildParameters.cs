namespace Tarvox.Tarvlib;

/// <summary>The build description a build step would place with the app. None is placed in this game.</summary>
public sealed class BuildParameters
{
    public EnvironmentInfo Environment = new();
    public BuildInfo? Build;

    /// <summary>The build parameters shipped with the app; null (none are shipped).</summary>
    public static BuildParameters? LoadParameters() => null;

    public sealed class EnvironmentInfo
    {
        public string Env = "dev";
        public string EnvInstance = "default";
    }

    public sealed class BuildInfo
    {
        public DateTime time = new(2020, 8, 1);
        public string? gitCommit;
        public string? gitBranch;
        public string? blueprintFile;
        public string? buildComment;
        public Packages? packages;
    }

    public sealed class Packages
    {
        public Dictionary<string, Dependency>? dependencies;
    }

    public sealed class Dependency
    {
        public string? version;
        public string? hash;
    }
}
