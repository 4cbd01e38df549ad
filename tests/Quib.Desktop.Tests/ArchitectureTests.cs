using ArchUnitNET.Domain;
using ArchUnitNET.Fluent;
using ArchUnitNET.Loader;
using ArchUnitNET.xUnit;
using static ArchUnitNET.Fluent.ArchRuleDefinition;

namespace Quib.Desktop.Tests;

/// <summary>The direction of dependencies: engine below framework below game, and the native libraries behind the
/// engine's own backends.</summary>
[Collection(nameof(ArchitectureTests))]
public sealed class ArchitectureTests
{
    private static readonly Architecture Code = new ArchLoader()
        .LoadAssemblies(typeof(Engine.Host).Assembly, typeof(Tarvox.Tarvlib.ServiceBase).Assembly, typeof(Startup).Assembly)
        .Build();

    // The framework's namespaces; everything else in the system's assembly is the game's.
    private const string FrameworkNamespaces = @"^(Tarvox\.Tarvlib|Morlix\.Configuration|Morlix\.Tutorials|Com\.Tarvox\.Client)(\.|$)";

    private static readonly IObjectProvider<IType> Framework =
        Types().That().ResideInNamespaceMatching(FrameworkNamespaces).As("the framework");

    private static readonly IObjectProvider<IType> Game = Types().That()
        .ResideInAssembly(typeof(Tarvox.Tarvlib.ServiceBase).Assembly)
        .And().DoNotResideInNamespaceMatching(FrameworkNamespaces)
        // Types the compiler embeds in every assembly (nullable attributes, literal data) belong to neither side.
        .And().DoNotHaveFullNameMatching(@"^(<|System\.|Microsoft\.)")
        .As("the game");

    [Fact]
    public void Framework_NeverUsesTheGame() =>
        Types().That().Are(Framework)
            // The game's configuration service sits in the framework's configuration namespace but is bound to the
            // game's own record.
            .And().DoNotHaveFullName("Morlix.Configuration.SpecificConfigService")
            .Should().NotDependOnAny(Game)
            .Because("game code registers with framework services; the framework never reaches into the game")
            .Check(Code);

    // The game's glue to the framework's SDK parts lives with the game, so the rule above counts it as game code.
    [Theory]
    [InlineData("TAUtils")]
    [InlineData("FacebookLoader")]
    public void SdkGlue_IsTheGames(string typeName)
    {
        System.Type type = typeof(Tarvox.Tarvlib.ServiceBase).Assembly.GetTypes().Single(t => t.Name == typeName);
        Assert.DoesNotMatch(FrameworkNamespaces, type.Namespace ?? "");
    }

    [Fact]
    public void Raylib_IsUsedOnlyByTheEnginesRenderingInputAndAudio() =>
        Types().That().DoNotResideInNamespaceMatching(@"^Engine\.(Rendering|Audio)(\.|$)")
            .And().DoNotHaveFullNameMatching(@"^Engine\.RaylibInputSource\b")
            .Should().NotDependOnAnyTypesThat().ResideInNamespaceMatching(@"^Raylib_cs(\.|$)")
            .Check(Code);

    [Fact]
    public void Jitter_IsUsedOnlyByTheEnginesPhysics() =>
        Types().That().DoNotResideInNamespaceMatching(@"^Engine\.Physics(\.|$)")
            .Should().NotDependOnAnyTypesThat().ResideInNamespaceMatching(@"^Jitter2(\.|$)")
            .Check(Code);
}
