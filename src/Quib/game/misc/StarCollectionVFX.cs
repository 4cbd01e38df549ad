using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Morlix.Misc;

/// <summary>The star that pops over a collected coin: its animator plays the pop of the given size, its label shows
/// the value, and the largest pop adds magic dust.</summary>
public sealed class StarCollectionVFX : Behaviour
{
    public Animator? animator;
    public string effectIntName = "Effect";
    public Text? text;
    public GameObject? magicDustParticles;

    public void PlayEffect(int value, int size)
    {
        animator?.SetInteger(effectIntName, size);
        magicDustParticles?.SetActive(size == 3);
        if (text is not null) text.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}
