using System.Collections;
using System.Globalization;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Timing;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Battle;

/// <summary>
/// A hero card in the battle bar: tap to place its hero on a free slot. While the hero's spawn cooldown runs a
/// dark sweep covers the card with the seconds left; the card pulses once when it is ready again.
/// </summary>
public sealed class HeroCardSpawner : Behaviour, IPointerClickHandler
{
    public const string OnCooldownText = "On Cooldown";

    /// <summary>Ready at once: a fresh card has never been used.</summary>
    public const float NeverSpawned = -200f;

    public const float PulseScale = 1.12f;
    public const float PulseSeconds = 0.3f;

    public Image? HeroDisplay;
    public Image? HeroFill;
    public Label? CDRemainingText;
    public HeroData? Hero;

    /// <summary>The hero's name under its picture.</summary>
    public Label? NameText;

    /// <summary>Looks up pictures by art key; none shows no picture.</summary>
    public Func<string, Sprite?>? SpriteLookup;

    private Coroutine? pulse;
    private HeroProgress? progress;
    private int shownSeconds = int.MinValue;

    /// <summary>Battle-clock time this card's deployment cooldown counts from; the card owns it, not the definition.</summary>
    public float LastSpawnTime { get; private set; } = NeverSpawned;

    /// <summary>Seconds of the hero's spawn cooldown left; −1 without a hero.</summary>
    public float CooldownRemaining => Hero is null ? -1f : SpawnCDRemaining;

    private float SpawnCDRemaining => RemainingAt(MatchClock.Now);

    /// <summary>1 = ready to deploy. A zero cooldown is always ready.</summary>
    private float SpawnCDRemainingPercent => ReadyAt(MatchClock.Now);

    private float RemainingAt(float now) => Hero is null ? 0f : MathF.Max(Hero.SpawnCD + LastSpawnTime - now, 0f);

    private float ReadyAt(float now) => Hero is null || Hero.SpawnCD <= 0f ? 1f : 1f - RemainingAt(now) / Hero.SpawnCD;

    public string ConnectedHeroName => Hero?.DisplayName ?? "";

    public HeroData? ConnectedHero => Hero;

    /// <summary>Ready exactly when the cooldown fraction is 1.</summary>
    public bool IsReady => Hero is not null && SpawnCDRemainingPercent == 1f;

    /// <summary>The selection flag is for the deck editor; the battle card ignores it.</summary>
    public void Initialize(HeroData? hero, bool isSelected, DataManager? gameData)
    {
        _ = isSelected;
        Hero = hero;
        progress = hero is null ? null : gameData?.Progress(hero) ?? new HeroProgress(hero);
        if (hero is not null)
        {
            LastSpawnTime = NeverSpawned;
            if (NameText is not null) NameText.Text = hero.DisplayName;
            ShowIcon(normal: true);
            SetTextGroup(false);
            if (HeroFill is not null) HeroFill.FillAmount = 0f;
        }
        GameObject.SetActive(hero is not null);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Hero is null) return;
        if (!IsReady)
        {
            Constants.GameManager?.ShowNotEnoughResources(OnCooldownText);
            return;
        }
        var gm = PVPGameManager.Instance;
        // Once the match is over the field takes no more heroes.
        if (gm is null || gm.IsResultScreenVisible) return;
        if (gm.SpawnHeroMerge(Hero)) SetCooldown();
    }

    public void SetCooldown()
    {
        if (Hero is null) return;
        LastSpawnTime = MatchClock.Now;
        ShowIcon(normal: false);
        SetTextGroup(true);
        UpdateFill();
    }

    /// <summary>The tutorial makes a card ready at once.</summary>
    public void FinishCD()
    {
        if (Hero is null) return;
        LastSpawnTime = -100f;
        ShowIcon(normal: true);
        SetTextGroup(false);
    }

    /// <summary>Every battle frame: the sweep, the seconds left (rounded up), and the ready pulse.</summary>
    public void UpdateFill() => UpdateFill(MatchClock.Now);

    /// <summary>The same at match time <paramref name="now"/>, which the bar reads once for all its cards.</summary>
    internal void UpdateFill(float now)
    {
        if (Hero is null || HeroFill is null) return;
        float ready = ReadyAt(now);
        if (HeroFill.FillAmount > 0f && ready == 1f)
        {
            ShowIcon(normal: true);
            SetTextGroup(false);
            Pulse();
        }
        HeroFill.FillAmount = 1f - ready;
        if (CDRemainingText is not null)
        {
            int seconds = Rounding.Up(RemainingAt(now));
            // Text only changes once a second, so the label is not rebuilt every frame.
            if (seconds != shownSeconds)
            {
                shownSeconds = seconds;
                CDRemainingText.Text = seconds.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    private void Pulse()
    {
        pulse?.Stop();
        Transform.LocalScale = Vector3.One;
        if (GameObject.ActiveInHierarchy) pulse = StartCoroutine(PulseOnce());
    }

    private IEnumerator PulseOnce()
    {
        float t = 0f;
        while (t < PulseSeconds)
        {
            t += Time.UnscaledDeltaTime;
            float k = MathF.Sin(MathF.PI * MathF.Min(t / PulseSeconds, 1f));
            float s = 1f + (PulseScale - 1f) * k;
            Transform.LocalScale = new Vector3(s, s, 1f);
            yield return null;
        }
        Transform.LocalScale = Vector3.One;
        pulse = null;
    }

    private void ShowIcon(bool normal)
    {
        if (HeroDisplay is null || progress is null || progress.Hero.PromotionValues.Count == 0) return;
        var promotion = progress.CurrentPromotion;
        var key = normal ? promotion.IconNormal : promotion.IconGreyScale;
        var sprite = SpriteLookup?.Invoke(key);
        if (sprite is not null) HeroDisplay.Sprite = sprite;
        HeroDisplay.Enabled = HeroDisplay.Sprite is not null;
        // Without a grey picture the normal one is dimmed instead.
        HeroDisplay.Color = normal || sprite is not null ? Color.White : Color.Hex("#8A8A8A");
    }

    private void SetTextGroup(bool shown)
    {
        var group = CDRemainingText?.Transform.Parent;
        if (group is not null && group != Transform) group.GameObject.SetActive(shown);
        else CDRemainingText?.GameObject.SetActive(shown);
        shownSeconds = int.MinValue;
    }
}
