using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Storage;
using Lanekeep.Engine.UI;

namespace Lanekeep.Game.Toolkit;

/// <summary>
/// A strip at the top of a canvas that tells the player about the profile file: a save that is failing stays up
/// until a save succeeds; a profile that could not be read (restored from its backup, or started afresh) is shown
/// for <see cref="NoticeSeconds"/> of real time, or until tapped.
/// </summary>
public sealed class SaveStatusBanner : Behaviour
{
    public const float NoticeSeconds = 12f;

    public GameObject? Panel;
    public Label? Text;

    private float noticeShownAt = -1f;
    private bool noticeDismissed;
    private string? shown;

    /// <summary>The text on the banner now; null while it is hidden.</summary>
    public string? CurrentText => shown;

    /// <summary>Builds the banner as the last child of <paramref name="canvasRoot"/>, so it draws over the screen.</summary>
    public static SaveStatusBanner Create(Transform canvasRoot)
    {
        var node = RectTransform.Create("SaveStatusBanner", canvasRoot).Stretch();
        var banner = node.GameObject.AddComponent<SaveStatusBanner>();
        var panel = RectTransform.Create("Panel", node.Transform).Place(new Vector2(0.5f, 1f), new Vector2(1040, 150), new Vector2(0, -8));
        var back = panel.GameObject.AddComponent<Image>();
        back.Color = new Color(0.45f, 0.08f, 0.06f, 0.92f);
        var button = panel.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(banner.Dismiss);
        var text = RectTransform.Create("Text", panel.Transform).Stretch(24f, 8f, 24f, 8f).GameObject.AddComponent<Label>();
        text.FontSize = 36;
        text.Bold = true;
        text.WordWrap = true;
        text.Color = Color.White;
        text.OutlineColor = Color.Black;
        text.OutlineWidth = 2;
        banner.Panel = panel.GameObject;
        banner.Text = text;
        panel.GameObject.SetActive(false);
        return banner;
    }

    /// <summary>Hides the load notice; a failing save stays up regardless.</summary>
    public void Dismiss() => noticeDismissed = true;

    protected override void Update()
    {
        string? want = null;
        if (Lanekeep.Engine.Hosting.GameHost.Current.Services.TryGet<IPreferencesStore>(out var store) && store is IStorageStatus status)
        {
            if (status.SaveError is { } error) want = error;
            else if (status.LoadNotice is { } notice && !noticeDismissed)
            {
                if (noticeShownAt < 0f) noticeShownAt = Engine.Timing.Time.RealTime;
                if (Engine.Timing.Time.RealTime - noticeShownAt < NoticeSeconds) want = notice;
                else noticeDismissed = true;
            }
        }
        if (ReferenceEquals(want, shown)) return;
        shown = want;
        if (Text is not null && want is not null) Text.Text = want;
        Panel?.SetActive(want is not null);
    }
}
