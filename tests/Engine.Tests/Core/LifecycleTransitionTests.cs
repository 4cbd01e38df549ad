using Engine;

namespace Engine.Tests.Core;

/// <summary>The callbacks a behaviour receives through each way between its life states, as scripts of
/// operations: "new a" (on an active object), "hidden a" (on an inactive one), "a off"/"a on" (the enabled flag),
/// "a hide"/"a show" (its object's active flag), "a destroy" (at the end of the frame), "a kill" (at once), "step",
/// and "a.Start&gt;b off" (an operation run from inside a's Start).</summary>
public sealed class LifecycleTransitionTests : IDisposable
{
    private readonly Host host = new();
    private readonly Dictionary<string, Logger> behaviours = new();
    private static readonly List<string> Calls = new();

    private sealed class Logger : Behaviour
    {
        public readonly List<Action> OnStart = new();
        private void Log(string call) => Calls.Add(GameObject.Name + ":" + call);
        protected internal override void Awake() => Log("Awake");
        protected internal override void OnEnable() => Log("OnEnable");
        protected internal override void Start()
        {
            Log("Start");
            foreach (Action a in OnStart) a();
        }
        protected internal override void Update() => Log("Update");
        protected internal override void OnDisable() => Log("OnDisable");
        protected internal override void OnDestroy() => Log("OnDestroy");
    }

    public LifecycleTransitionTests() => Calls.Clear();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("new a; step; step", "a:Awake a:OnEnable a:Start a:Update a:Update")]
    // Disabled with its Start pending: no Start until enabled again, whether or not a start pass came between.
    [InlineData("new a; a off; step; a on; step", "a:Awake a:OnEnable a:OnDisable a:OnEnable a:Start a:Update")]
    [InlineData("new a; a off; step; step; a on; step", "a:Awake a:OnEnable a:OnDisable a:OnEnable a:Start a:Update")]
    // Re-enabled before the start pass, it keeps its first place in the start order.
    [InlineData("new a; new b; a off; a on; step",
        "a:Awake a:OnEnable b:Awake b:OnEnable a:OnDisable a:OnEnable a:Start b:Start a:Update b:Update")]
    [InlineData("new a; new b; a off; step; a on; step",
        "a:Awake a:OnEnable b:Awake b:OnEnable a:OnDisable b:Start b:Update a:OnEnable a:Start a:Update b:Update")]
    // Started, then toggled: no second Start, no Update while off.
    [InlineData("new a; step; a off; step; a on; step", "a:Awake a:OnEnable a:Start a:Update a:OnDisable a:OnEnable a:Update")]
    [InlineData("new a; step; a hide; step; a show; step", "a:Awake a:OnEnable a:Start a:Update a:OnDisable a:OnEnable a:Update")]
    // Woken while disabled: Awake alone, the rest when enabled.
    [InlineData("hidden a; a off; a show; step; a on; step", "a:Awake a:OnEnable a:Start a:Update")]
    [InlineData("hidden a; step; a kill", "a:OnDestroy")]
    [InlineData("new a; a destroy; step", "a:Awake a:OnEnable a:OnDisable a:OnDestroy")]
    [InlineData("new a; a off; a kill; step", "a:Awake a:OnEnable a:OnDisable a:OnDestroy")]
    [InlineData("new a; step; a off; a kill", "a:Awake a:OnEnable a:Start a:Update a:OnDisable a:OnDestroy")]
    // Changes made by a Start to a behaviour later in the same start pass.
    [InlineData("new a; new b; a.Start>b off; step; b on; step",
        "a:Awake a:OnEnable b:Awake b:OnEnable a:Start b:OnDisable a:Update b:OnEnable b:Start a:Update b:Update")]
    [InlineData("new a; new b; a.Start>b off; a.Start>b on; step",
        "a:Awake a:OnEnable b:Awake b:OnEnable a:Start b:OnDisable b:OnEnable b:Start a:Update b:Update")]
    [InlineData("new a; new b; a.Start>b kill; step", "a:Awake a:OnEnable b:Awake b:OnEnable a:Start b:OnDisable b:OnDestroy a:Update")]
    public void Script_DeliversTheseCallbacks(string script, string expected)
    {
        foreach (string op in script.Split("; ")) Run(op);
        Assert.Equal(expected, string.Join(" ", Calls));
    }

    private void Run(string op)
    {
        if (op == "step") { host.Step(0.02f); return; }
        if (op.Split(".Start>", 2) is [string starter, string later])
        {
            behaviours[starter].OnStart.Add(() => Run(later));
            return;
        }
        string[] words = op.Split(' ', 2);
        if (words[0] is "new" or "hidden")
        {
            var go = new GameObject(words[1]);
            if (words[0] == "hidden") go.SetActive(false);
            behaviours[words[1]] = go.AddComponent<Logger>();
            return;
        }
        Logger b = behaviours[words[0]];
        switch (words[1])
        {
            case "off": b.Enabled = false; break;
            case "on": b.Enabled = true; break;
            case "hide": b.GameObject.SetActive(false); break;
            case "show": b.GameObject.SetActive(true); break;
            case "destroy": EngineObject.Destroy(b.GameObject); break;
            case "kill": EngineObject.DestroyImmediate(b.GameObject); break;
            default: throw new ArgumentException("unknown operation: " + op);
        }
    }
}
