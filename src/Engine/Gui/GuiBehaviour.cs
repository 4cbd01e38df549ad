namespace Engine.Gui;

/// <summary>
/// A behaviour that draws with the immediate-mode GUI: <see cref="OnGui"/> runs once per frame after LateUpdate
/// while it is enabled and active, lower <see cref="GuiDepth"/> last (on top). Subclasses that override
/// <see cref="OnEnable"/> or <see cref="OnDisable"/> call the base. Main thread.
/// </summary>
public abstract class GuiBehaviour : Behaviour
{
    /// <summary>Drawing order: higher depths draw first, so lower ones end on top. Default 0.</summary>
    public int GuiDepth { get; set; }

    /// <summary>Draws and answers this behaviour's controls for the frame. An exception is logged and the pass goes
    /// on with the next behaviour.</summary>
    protected internal abstract void OnGui(Gui gui);

    /// <summary>Joins the host's GUI pass.</summary>
    protected internal override void OnEnable() => GuiModule.Of(Host).Add(this);

    /// <summary>Leaves the host's GUI pass.</summary>
    protected internal override void OnDisable() => Host.GetModule<GuiModule>()?.Remove(this);
}
