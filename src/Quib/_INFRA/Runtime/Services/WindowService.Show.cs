using System.Numerics;
using Engine;
using Engine.UI;

namespace Tarvox.Tarvlib;

public partial class WindowService
{
    /// <summary>
    /// Creates a window of <paramref name="type"/> from the template at <paramref name="path"/> under
    /// <paramref name="parent"/>, or reuses the open one of that class (moved to the top, shown again without a
    /// refresh) unless the template allows several. Fires <see cref="WindowUIEvents.windowOpened"/>.
    /// </summary>
    /// <exception cref="InvalidOperationException">No template of that class loads from the path.</exception>
    /// <exception cref="ArgumentException">The path is no resource path (it leaves the assets).</exception>
    public BaseWindow Create(Type type, string path, Transform parent)
    {
        BaseWindow? template;
        using (ProfilingUtils.ProfileSection("window.load_resource"))
            template = Host.Resources.Load<GameObject>(path)?.GetComponent(type) as BaseWindow;
        if (template is null) throw new InvalidOperationException("Can't load window of type " + type.FullName);

        BaseWindow window;
        if (GetByType(type) is not { } open || template.AllowMultipleInstances)
        {
            window = (BaseWindow)GameObject.Instantiate(template.GameObject, parent).GetComponent(type)!;
            if (window.IsTransition) transitionWindows.Add(window);
            else
            {
                if (window.IsFullScreen) DisableTopmostOpenWindow("new-window-created");
                ActiveWindows.Add(window);
            }
        }
        else
        {
            window = open;
            if (window.IsFullScreen) DisableTopmostOpenWindow("new-window-created");
            MoveWindowToTopOfStack(window);
            window.Toggle(true, "existing-window-reused", true);
        }
        WindowUIEvents.windowOpened.Invoke(window);
        return window;
    }

    /// <summary>Creates a window of <paramref name="type"/> from its table row under <paramref name="parent"/>.</summary>
    public BaseWindow Create(Type type, Transform parent, string? id = null) => Create(type, ResourcePathOf(type, id), parent);

    public T Create<T>(Transform parent, string? id = null) where T : BaseWindow => (T)Create(typeof(T), parent, id);

    private string ResourcePathOf(Type type, string? id) =>
        (map ?? throw new InvalidOperationException("The window table is not read yet")).GetResourcePath(type, id);

    /// <summary>Shows a window of <paramref name="type"/> (a <see cref="Window"/>) in its holder until it resolves,
    /// then removes it. A failure of its show leaves it open and passes on.</summary>
    public async Task Show(Type type)
    {
        Window window = OpenUntyped(type);
        await window.Show();
        RemoveWindow(window, true);
    }

    public Task Show<T>() where T : Window => Show(typeof(T));

    public void StartShow<T>() where T : Window => Async.Wrap(Show<T>(), nameof(WindowService), "StartShow");

    public Task ShowIfNotOpen<T>() where T : Window => GetTopmostWindow() is T ? Task.CompletedTask : Show(typeof(T));

    public void StartShowIfNotOpen<T>() where T : Window => Async.Wrap(ShowIfNotOpen<T>(), nameof(WindowService), "StartShowIfNotOpen");

    /// <summary>Creates and shows a <typeparamref name="T"/> without awaiting it; the caller removes it.</summary>
    public T ShowAndGet<T>() where T : Window
    {
        var window = (T)OpenUntyped(typeof(T));
        Async.Wrap(window.Show(), nameof(WindowService), nameof(ShowAndGet));
        return window;
    }

    private Window OpenUntyped(Type type)
    {
        BaseWindow? top = GetTopmostWindow();
        if (Create(type, GetParent(type), null) is not Window window) throw new InvalidOperationException(string.Format("Can't load Window with type: {0}", type));
        CoreEvents.WindowOpening.Invoke(window);
        if (top is null || !top.keepOnTop) window.TryReportEnterActivity();
        return window;
    }

    /// <summary>Shows a <typeparamref name="T"/> with <paramref name="data"/> until it resolves, then removes it. Every
    /// failure is reported under "Show Window" and gives false; true once the window resolved.</summary>
    public async Task<bool> Show<T, TWindowData>(TWindowData data, string? id = null,
        WindowHolder.Type overrideHolderType = WindowHolder.Type.Unspecified) where T : Window<TWindowData>
    {
        try
        {
            Transform parent = GetParent(typeof(T), overrideHolderType);
            await Show<T, TWindowData>(ResourcePathOf(typeof(T), id), parent, data, id);
            return true;
        }
        catch (Exception e)
        {
            TA.Exception("Show Window", e);
            return false;
        }
    }

    public Task<bool> Show<T, TWindowData>(TWindowData data, Transform parent, string? id = null) where T : Window<TWindowData> =>
        ShowUnderParent<T, TWindowData>(ResourcePathOf(typeof(T), id), parent, data, id);

    private async Task<bool> ShowUnderParent<T, TWindowData>(string path, Transform parent, TWindowData data, string? id) where T : Window<TWindowData>
    {
        await Show<T, TWindowData>(path, parent, data, id);
        return true;
    }

    public void StartShow<T, TWindowData>(TWindowData data, string? id = null) where T : Window<TWindowData> =>
        Async.Wrap(Show<T, TWindowData>(data, id), nameof(WindowService), "StartShow");

    public Task ShowIfNotOpen<T, TWindowData>(TWindowData data) where T : Window<TWindowData> =>
        GetTopmostWindow() is T ? Task.CompletedTask : Show<T, TWindowData>(data, null, WindowHolder.Type.Unspecified);

    public void StartShowIfNotOpen<T, TWindowData>(TWindowData data) where T : Window<TWindowData> =>
        Async.Wrap(ShowIfNotOpen<T, TWindowData>(data), nameof(WindowService), "StartShowIfNotOpen");

    /// <summary>Shows the template at <paramref name="path"/> under <paramref name="parent"/>, stretched over it, until
    /// it resolves; then removes it. A failure of its show leaves it open and passes on.</summary>
    public async Task Show<T, TWindowData>(string path, Transform parent, TWindowData data, string? id) where T : Window<TWindowData>
    {
        if (Create(typeof(T), path, parent) is not T window) throw new InvalidOperationException("Can't load Window from path: " + path);
        if (!string.IsNullOrEmpty(id)) window.flavor = id;
        RectTransform rect = window.Rect();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        await window.Show(data);
        RemoveWindow(window, true);
    }

    /// <summary>Shows a <typeparamref name="T"/> and returns its result; the window is removed in every case and
    /// failures reach the caller.</summary>
    public Task<TResult> Show<T, TWindowData, TResult>(TWindowData data, string? id = null,
        WindowHolder.Type overrideHolderType = WindowHolder.Type.Unspecified) where T : Window<TWindowData, TResult>
    {
        Transform parent = GetParent(typeof(T), overrideHolderType);
        return ShowWithResult<T, TWindowData, TResult>(ResourcePathOf(typeof(T), id), parent, data);
    }

    public Task<TResult> Show<T, TWindowData, TResult>(TWindowData data, Transform parent, string? id = null) where T : Window<TWindowData, TResult> =>
        ShowWithResult<T, TWindowData, TResult>(ResourcePathOf(typeof(T), id), parent, data);

    public void StartShow<T, TWindowData, TResult>(TWindowData data, string? id = null) where T : Window<TWindowData, TResult> =>
        Async.Wrap(Show<T, TWindowData, TResult>(data, id), nameof(WindowService), "StartShow");

    private async Task<TResult> ShowWithResult<T, TWindowData, TResult>(string path, Transform parent, TWindowData data) where T : Window<TWindowData, TResult>
    {
        if (Create(typeof(T), path, parent) is not T window) throw new InvalidOperationException("Can't load Window from path: " + path);
        try
        {
            return await window.Show(data);
        }
        finally
        {
            RemoveWindow(window, true);
        }
    }

    /// <summary>Completes when the open <typeparamref name="T"/> resolves; at once when none is open.</summary>
    public Task AwaitClosingOf<T>(bool isTransition = false) where T : BaseWindow =>
        GetByType<T>(isTransition)?.AwaitResolve() ?? Task.CompletedTask;
}
