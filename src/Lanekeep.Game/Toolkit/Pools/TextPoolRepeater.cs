using System.Collections;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Timing;
using Lanekeep.Engine.UI;

namespace Lanekeep.Game.Toolkit;

/// <summary>Cycles suffixes behind a fixed text ("Searching" + ".", "..", "…") while enabled.</summary>
public sealed class TextPoolRepeater : Behaviour
{
    public string Prefix = "";
    public string[] Texts = Array.Empty<string>();
    public float TimeBetweenNextText = 0.5f;
    public Coroutine? LoopingAnimation;

    private Label? label;

    private Label? Text => label ??= GetComponent<Label>();

    protected override void OnEnable() => LoopingAnimation = StartCoroutine(LoopText());

    // The engine stops the sequence with the object; only the handle needs clearing.
    protected override void OnDisable() => LoopingAnimation = null;

    public IEnumerator LoopText()
    {
        int index = 0;
        while (GameObject.ActiveInHierarchy)
        {
            if (Text is { } l) l.Text = Texts.Length == 0 ? Prefix : Prefix + Texts[index];
            if (Texts.Length > 0) index = (index + 1) % Texts.Length;
            yield return new WaitForSeconds(TimeBetweenNextText);
        }
    }

    /// <summary>New prefix, shown alone at once; a running cycle carries on with it.</summary>
    public void StartAnimation(string text)
    {
        Prefix = text;
        if (Text is { } l) l.Text = text;
    }

    /// <summary>New prefix, shown alone; the cycle stops until the object is enabled again.</summary>
    public void SetPrefix(string text)
    {
        Prefix = text;
        if (Text is { } l) l.Text = text;
        LoopingAnimation?.Stop();
    }
}
