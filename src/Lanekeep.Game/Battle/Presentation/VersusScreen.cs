using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Timing;
using Lanekeep.Engine.UI;

namespace Lanekeep.Game.Battle;

/// <summary>
/// The versus screen's presentation: the two banners slide in, hold, and the screen hides itself. It runs on the
/// game clock, so a paused practice match holds it too.
/// </summary>
public sealed class VersusScreen : Behaviour
{
    public float Duration = 3f;
    public float SlideSeconds = 0.3f;
    public float SlideDistance = 700f;
    public RectTransform? EnemyBanner;
    public RectTransform? PlayerBanner;

    private float elapsed;
    private Vector2 enemyHome;
    private Vector2 playerHome;
    private bool homesKnown;

    protected override void OnEnable()
    {
        elapsed = 0f;
        if (!homesKnown)
        {
            enemyHome = EnemyBanner?.AnchoredPosition ?? Vector2.Zero;
            playerHome = PlayerBanner?.AnchoredPosition ?? Vector2.Zero;
            homesKnown = true;
        }
        Place(0f);
    }

    protected override void Update()
    {
        elapsed += Time.DeltaTime;
        Place(SlideSeconds > 0f ? Math.Clamp(elapsed / SlideSeconds, 0f, 1f) : 1f);
        if (elapsed >= Duration) GameObject.SetActive(false);
    }

    private void Place(float k)
    {
        // Out-cubic: fast in, soft landing.
        float e = 1f - MathF.Pow(1f - k, 3f);
        float off = (1f - e) * SlideDistance;
        if (EnemyBanner is not null) EnemyBanner.AnchoredPosition = enemyHome + new Vector2(off, 0f);
        if (PlayerBanner is not null) PlayerBanner.AnchoredPosition = playerHome - new Vector2(off, 0f);
    }
}
