using System.Numerics;
using Engine;
using Engine.Content;
using Engine.UI;

namespace Tarvox.Tarvlib;

/// <summary>
/// The window service: finds window templates through the window table, creates windows in their holder layers,
/// keeps the window stack (the last entry is the top window) and the list of transition windows, hides and re-shows
/// full-screen windows as others open and close, and owns the busy stack. Its <see cref="Init"/> opens the window
/// root (holders Big and Early), which stays across scene loads. Main thread.
/// </summary>
public partial class WindowService : ServiceBase
{
    /// <summary>Resource path of the service's own template.</summary>
    public const string Path = "WindowService";

    public const string DialogLayer = "Dialogs";

    /// <summary>The window table; read from <see cref="WindowTypeToResource.ResourcePath"/> at initialisation when
    /// not set.</summary>
    public WindowTypeToResource? map;

    /// <summary>Template of the window root that <see cref="Init"/> opens; empty for none.</summary>
    public string? rootTemplate = "windows/WindowRoot";

    /// <summary>The window stack, in opening order.</summary>
    public readonly List<BaseWindow> ActiveWindows = new();

    /// <summary>Open transition windows, never part of the stack.</summary>
    public readonly List<BaseWindow> transitionWindows = new();

    private Dictionary<WindowHolder.Type, WindowHolder>? holderDict;
    private RectTransform? root;
    private GameObject? rootObject;

    /// <summary>The window root opened at initialisation, or null.</summary>
    public GameObject? RootObject => rootObject;

    protected internal override void Init()
    {
        base.Init();
        holderDict = new Dictionary<WindowHolder.Type, WindowHolder>();
        WindowUIEvents.windowHolderReady.AddListener(OnHolderReady);
        map ??= ReadTable();
        if (!string.IsNullOrEmpty(rootTemplate))
        {
            rootObject = Host.Resources.Instantiate(rootTemplate);
            rootObject.DontDestroyOnLoad();
        }
    }

    protected override void OnDestroy()
    {
        WindowUIEvents.windowHolderReady.RemoveListener(OnHolderReady);
        if (rootObject is { IsDestroyed: false }) Destroy(rootObject);
    }

    private void OnHolderReady(WindowHolder holder)
    {
        if (holderDict is not null) holderDict[holder.type] = holder;
    }

    private WindowTypeToResource ReadTable()
    {
        TextAsset? text = Host.Resources.Load<TextAsset>(WindowTypeToResource.ResourcePath);
        if (text is null) return new WindowTypeToResource();
        try
        {
            return WindowTypeToResource.Parse(text.Text, text.Path);
        }
        catch (FormatException e)
        {
            Log.Error(e.Message);
            return new WindowTypeToResource();
        }
    }

    /// <summary>The registered holder of a type, or null.</summary>
    public WindowHolder? GetHolder(WindowHolder.Type type) => holderDict?.GetValueOrDefault(type);

    /// <summary>The holder layer of a window class: its <see cref="WindowDescAttribute"/>, else Big.</summary>
    /// <exception cref="InvalidOperationException">No holder of that type has announced itself.</exception>
    public Transform GetParent(Type type, WindowHolder.Type overrideHolderType = WindowHolder.Type.Unspecified)
    {
        WindowHolder.Type holderType = overrideHolderType != WindowHolder.Type.Unspecified ? overrideHolderType
            : (Attribute.GetCustomAttribute(type, typeof(WindowDescAttribute), true) as WindowDescAttribute)?.HolderType ?? WindowHolder.Type.Big;
        if (GetHolder(holderType) is not { IsDestroyed: false } holder)
            throw new InvalidOperationException(string.Format(
                "WindowHolder of type '{0}' was not found, you may be requesting to open a window before it's initialized", holderType));
        return holder.Transform;
    }

    /// <summary>Size of the window canvas: the rectangle of the canvas-scaling object above the Big holder, else
    /// the screen's size (while no Big holder has announced itself).</summary>
    public Vector2 CanvasSize
    {
        get
        {
            if (root is null or { IsDestroyed: true } && GetHolder(WindowHolder.Type.Big) is { IsDestroyed: false } big)
                root = big.GetComponentInParent<CanvasScaler>()?.GetComponent<RectTransform>();
            return root is { IsDestroyed: false } r ? r.Size : new Vector2(Host.Input.ScreenWidth, Host.Input.ScreenHeight);
        }
    }

    /// <summary>The service template at <see cref="Path"/>, with an empty stack; null when there is none.</summary>
    public static WindowService? Load()
    {
        GameObject? template = AmbientHost.Current?.Resources.Load<GameObject>(Path);
        if (template is null) return null;
        return GameObject.Instantiate(template).GetComponent<WindowService>();
    }
}
