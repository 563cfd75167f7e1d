/*
 * Animates one floating text from a single clock: Show resets the age and start point and
 * activates the object, then Update derives height, scale and alpha from the age and deactivates
 * the object at the end of Lifetime, the state its pool looks for before reuse.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Timing;
using Lanekeep.Engine.UI;

namespace Lanekeep.Game.Content.Scenes;

/// <summary>A pooled world number of the unit sandbox: pops, rises and fades, then goes back to its pool.</summary>
public sealed class SandboxPopup : Behaviour
{
    private float age;
    private Vector3 start;

    public Label? Text { get; set; }

    public Color BaseColor { get; set; } = Color.White;

    public float Lifetime { get; set; } = 0.6f;

    public void Show(Vector3 position, string text)
    {
        start = position;
        age = 0f;
        Transform.Position = position;
        if (Text is not null)
        {
            Text.Text = text;
            Text.Color = BaseColor;
        }
        GameObject.SetActive(true);
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        float k = Math.Clamp(age / Lifetime, 0f, 1f);
        Transform.Position = start + new Vector3(0f, 0.6f * k, 0f);
        // The text starts 1.3 times too large and settles within 0.1 s: at age 0.05 the factor is
        // 1.15, from 0.1 on it is 1.
        float pop = age < 0.1f ? 1.3f - 3f * age : 1f;
        Transform.LocalScale = new Vector3(0.01f * pop, 0.01f * pop, 1f);
        if (Text is not null) Text.Color = BaseColor.WithAlpha(1f - k);
        if (age >= Lifetime) GameObject.SetActive(false);
    }
}
