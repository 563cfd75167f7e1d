/*
 * Show stores the origin and zeroes the age, from which each Update derives position, scale and
 * alpha; Show leaves activating the object to its caller.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Timing;
using Lanekeep.Engine.UI;

namespace Lanekeep.Game.Battle;

/// <summary>
/// A pooled world number (damage, gold): pops, rises and fades, then deactivates itself, which returns it to
/// its pool.
/// </summary>
public sealed class FloatingText : Behaviour
{
    public Label? Text;
    public float Lifetime = 0.6f;
    public float Rise = 0.6f;
    public Color BaseColor = Color.White;

    private float age;
    private Vector3 start;

    public void Show(Vector3 position, string text)
    {
        Transform.Position = position;
        start = position;
        age = 0f;
        if (Text is not null)
        {
            Text.Text = text;
            Text.Color = BaseColor;
        }
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        // A zero or negative Lifetime counts as finished, which avoids the division and hides the
        // number on its first Update.
        float k = Lifetime > 0f ? Math.Clamp(age / Lifetime, 0f, 1f) : 1f;
        Transform.Position = start + new Vector3(0f, Rise * k, 0f);
        // Shrinks from 1.3 to 1 over the first 0.1 seconds: at age 0.05 the factor is 1.15.
        float pop = age < 0.1f ? 1.3f - 0.3f * (age / 0.1f) : 1f;
        Transform.LocalScale = new Vector3(pop, pop, 1f) * 0.01f;
        if (Text is not null) Text.Color = BaseColor.WithAlpha(1f - k);
        if (age >= Lifetime) GameObject.SetActive(false);
    }
}
