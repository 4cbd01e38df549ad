using Engine;
using Engine.Rendering;
using Quibber.Character;

namespace _Quib.Scripts;

/// <summary>Dresses an avatar from the worn items (colour and face on the shared body material, the hat under the
/// hat anchor) and flashes it when the character under it takes damage.</summary>
public sealed class CharacterVisualApply : Behaviour
{
    public Material? capGuyMaterial;
    public Transform? hatsParent;
    public Color damagedColor1 = new(1f, 0.25f, 0.25f);
    public Color damagedColor2 = Color.White;
    public float damagedColorDuration = 0.1f;
    public int damagedColorTimes = 3;
    public GameObject? currentHat;

    private QuibberAdvancedWalkerController? walker;
    private Action? onDamage;
    // The colour last dressed outside a flash; a flash without game data ends on it.
    private Color? restColor;

    protected override void OnEnable()
    {
        walker = GetComponentInParent<QuibberAdvancedWalkerController>();
        if (walker is null) return;
        onDamage ??= TakeDamage;
        walker.OnDamageTaken += onDamage;
    }

    protected override void OnDisable()
    {
        if (walker is not null && onDamage is not null) walker.OnDamageTaken -= onDamage;
        walker = null;
    }

    protected override void Start() => SetItemsFromSave();

    // The material is shared by every avatar: it must never keep a flash colour.
    protected override void OnDestroy()
    {
        if (RestColor is { } color) SetColor(color);
    }

    private Color? RestColor => Data?.GetColorByName(PlayerData.GetAvatarColor())?.color ?? restColor;

    // Only this host's game data dresses the avatar: an ended run's may still be the static instance.
    private GameData? Data => GameData.instance is { } data && data.Alive() && data.GameObject.Host == Host ? data : null;

    /// <summary>Dresses the avatar in the worn hat, face and colour; nothing without game data.</summary>
    public void SetItemsFromSave()
    {
        if (Data is not { } data) return;
        ShowHat(data.GetHatByName(PlayerData.GetAvatarHat()));
        ShowFace(data.GetFaceByName(PlayerData.GetAvatarFace()));
        if (data.GetColorByName(PlayerData.GetAvatarColor()) is { } color) Dress(color.color);
    }

    /// <summary>Shows one item on the avatar.</summary>
    public void ApplyItem(CharacterEditorItem? item)
    {
        switch (item)
        {
            case CharacterEditorHatItem hat: ShowHat(hat); break;
            case CharacterEditorColorItem color: Dress(color.color); break;
            case CharacterEditorFaceItem face: ShowFace(face); break;
        }
    }

    private void ShowHat(CharacterEditorHatItem? hat)
    {
        if (hat is null) return;
        if (currentHat is not null) Destroy(currentHat);
        currentHat = hat.hat is null ? null : GameObject.Instantiate(hat.hat, hatsParent ?? Transform);
    }

    private void ShowFace(CharacterEditorFaceItem? face)
    {
        if (face is not null) capGuyMaterial?.SetTexture("_BaseMap", face.texture);
    }

    private void Dress(Color color)
    {
        restColor = color;
        SetColor(color);
    }

    private void SetColor(Color color)
    {
        if (capGuyMaterial is not null) capGuyMaterial.Color = color;
    }

    /// <summary>Starts the damage flash.</summary>
    public void TakeDamage() => StartRoutine(TakeDamageRoutine);

    /// <summary>Flashes between the two damage colours <see cref="damagedColorTimes"/> times, then wears the worn
    /// colour again (without game data, the colour the avatar had before the flash).</summary>
    public async Task TakeDamageRoutine(CancellationToken token)
    {
        // A flash started during another keeps the colour from before the first.
        restColor ??= capGuyMaterial?.Color;
        for (int i = 0; i < damagedColorTimes; i++)
        {
            SetColor(damagedColor1);
            await Host.Tasks.Delay(damagedColorDuration, token: token);
            SetColor(damagedColor2);
            await Host.Tasks.Delay(damagedColorDuration, token: token);
        }
        if (RestColor is { } color) SetColor(color);
    }
}
