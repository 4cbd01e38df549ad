/*
 * Mirrors the walker's events and the current level's coin count in the HUD widgets. Start
 * subscribes and sets up the dash button and hearts, the handlers then change one widget each, and
 * OnDestroy unsubscribes. The first coin text is left to the Update after Start. Widgets that are
 * not assigned are skipped.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Quibber.Character;

namespace _Quib.Scripts;

/// <summary>The in-level HUD: the jump icon (single or double), the dash button once the dash is there, one heart per
/// health point in levels where health counts, and the collected coins.</summary>
public sealed class GameHUD : Behaviour
{
    /// <summary>
    /// Assign before Start and keep it: OnDestroy unsubscribes from whatever this field holds at
    /// that time.
    /// </summary>
    public QuibberAdvancedWalkerController? quibberAdvancedWalker;
    public Image? jumpImage;
    public Sprite? jumpSprite, doubleJumpSprite;
    public GameObject? dashButton;
    public Transform? heartsParent;
    public GameObject? heart;
    public Text? coinsText;

    private readonly Action<bool> onAwaiting;
    private readonly Action onDash, onCoin, onDamage;
    /// <summary>
    /// The first flag records that Start subscribed to damage, so OnDestroy need not ask the
    /// current level again, which may have changed; the second asks Update for one coin refresh.
    /// </summary>
    private bool listensToDamage, coinsPending;

    public GameHUD()
    {
        onAwaiting = ChangeDoubleJumpIcon;
        onDash = DashCollected;
        onCoin = CoinCollected;
        onDamage = DamageTaken;
    }

    protected override void Start()
    {
        if (quibberAdvancedWalker is { } c)
        {
            c.OnAwaitingDoubleJump += onAwaiting;
            c.OnCollectedDash += onDash;
            c.OnCoinCollected += onCoin;
            if (c.dashDefaultOn) dashButton?.SetActive(true);
        }
        if (PlayerData.currentLevel is { isHealthRelevant: true })
        {
            InitializeHealth();
            if (quibberAdvancedWalker is { } w)
            {
                w.OnDamageTaken += onDamage;
                listensToDamage = true;
            }
        }
        coinsPending = true;
    }

    protected override void Update()
    {
        if (!coinsPending) return;
        coinsPending = false;
        // Without a level the total reads 0, whereas CoinCollected leaves the text as it is.
        ShowCoins(PlayerData.currentLevel?.coinsTotal ?? 0);
    }

    protected override void OnDestroy()
    {
        if (quibberAdvancedWalker is not { } c) return;
        c.OnAwaitingDoubleJump -= onAwaiting;
        c.OnCollectedDash -= onDash;
        c.OnCoinCollected -= onCoin;
        if (listensToDamage) c.OnDamageTaken -= onDamage;
    }

    public void ChangeDoubleJumpIcon(bool awaitingDoubleJump)
    {
        if (jumpImage is not null) jumpImage.OverrideSprite = awaitingDoubleJump ? doubleJumpSprite : jumpSprite;
    }

    public void DashCollected() => dashButton?.SetActive(true);

    public void CoinCollected()
    {
        if (PlayerData.currentLevel is { } level) ShowCoins(level.coinsTotal);
    }

    /// <summary>One heart per configured health point (5 without configuration, none for 0 or less).</summary>
    public void InitializeHealth()
    {
        if (heartsParent is null || heart is null) return;
        int n = T.ConfigSet ? T.Config.player_health_fixed : 5;
        // Adds to what is already under the parent, so a second call would double the hearts.
        for (int i = 0; i < n; i++)
        {
            GameObject copy = GameObject.Instantiate(heart, heartsParent);
            // Makes the copy visible even when the template is kept inactive.
            copy.SetActive(true);
        }
    }

    /// <summary>Removes the last heart still there.</summary>
    public void DamageTaken()
    {
        if (heartsParent is null) return;
        // Walks from the end and passes over inactive children, so an inactive template under the
        // same parent is never taken for a heart.
        for (int i = heartsParent.ChildCount - 1; i >= 0; i--)
        {
            GameObject h = heartsParent.GetChild(i).GameObject;
            if (h.IsDestroyed || !h.ActiveSelf) continue;
            // Hiding comes first so that the check above skips this heart even while it is still
            // listed as a child: with three hearts, two hits in one frame take index 2, then index
            // 1.
            h.SetActive(false);
            Destroy(h);
            return;
        }
    }

    /// <summary>Hearts still shown.</summary>
    public int HeartCount => heartsParent is null ? 0 : heartsParent.Children.Count(t => !t.GameObject.IsDestroyed && t.GameObject.ActiveSelf);

    /// <summary>
    /// Reads the collected number afresh from the player data on each call; only the total is
    /// passed in, giving text such as "3 / 10".
    /// </summary>
    private void ShowCoins(int total)
    {
        if (coinsText is not null)
            coinsText.Value = PlayerData.GetNumberOfCoinsCollected().ToString(CultureInfo.InvariantCulture) + " / " + total.ToString(CultureInfo.InvariantCulture);
    }
}
