using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Menus;

/// <summary>
/// Child toggles that pick the match length for the rest of the run. The pick goes into the run's setting,
/// never into the loaded tuning.
/// </summary>
public sealed class TimeToggle : Behaviour
{
    public DataManager? GameData;

    /// <summary>Match length in seconds offered by child toggle i.</summary>
    public float[] ToggleValues = Array.Empty<float>();

    protected override void Start()
    {
        if (GameData is null) return;
        float current = RunMatchLength.Resolve(GameHost.Current, GameData);
        int n = Math.Min(ToggleValues.Length, Transform.ChildCount);
        for (int i = 0; i < n; i++)
            Transform.GetChild(i).GameObject.GetComponent<Toggle>()?.SetIsOnWithoutNotify(current == ToggleValues[i]);
    }

    public void OnValueChanged(Toggle toggle)
    {
        if (toggle is null || !toggle.IsOn) return;
        int i = toggle.Transform.GetSiblingIndex();
        if (i < 0 || i >= ToggleValues.Length) return;
        RunMatchLength.For(GameHost.Current).Choose(ToggleValues[i]);
    }
}
