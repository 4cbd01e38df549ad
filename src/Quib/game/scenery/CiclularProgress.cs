using Engine;
using Engine.Rendering;

namespace _Quib.Scripts;

/// <summary>Fills its renderer's radial "_Progress" from 0 to 1 over <see cref="timeToComplete"/> seconds, once.</summary>
public sealed class CiclularProgress : Behaviour
{
    public const string ProgressProperty = Material.RadialProgress;

    public int timeToComplete = 3;

    protected override void Start() => StartRoutine(Fill);

    private async Task Fill(CancellationToken token)
    {
        Material? material = GetComponent<Renderer>()?.Material;
        float value = 0f;
        while (true)
        {
            // No duration: full at once rather than an endless divide by zero.
            value = timeToComplete > 0 ? value + Host.Time.DeltaTime / timeToComplete : 1f;
            material?.SetFloat(ProgressProperty, value);
            if (value >= 1f) return;
            await Host.Tasks.NextFrame(token);
        }
    }
}
