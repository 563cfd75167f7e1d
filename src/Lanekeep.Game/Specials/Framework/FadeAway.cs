using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Timing;

namespace Lanekeep.Game.Specials;

/// <summary>
/// Fades every sprite of its object out over <see cref="Duration"/> and then removes the object, or hides it for
/// its owner to show again (<see cref="HidesWhenDone"/>, <see cref="Restart"/>).
/// </summary>
public sealed class FadeAway : Behaviour
{
    private readonly List<SpriteRenderer> sprites = new(4);
    private float[] start = Array.Empty<float>();
    private float age;

    public float Duration { get; set; } = 0.4f;

    /// <summary>Hide the faded object instead of removing it: its owner reuses it.</summary>
    public bool HidesWhenDone { get; set; }

    /// <summary>Shows the object again at full strength and fades it from the start.</summary>
    public void Restart()
    {
        age = 0f;
        for (int i = 0; i < sprites.Count && i < start.Length; i++) SpecialArt.SetAlpha(sprites[i], start[i]);
        GameObject.SetActive(true);
    }

    protected override void Start()
    {
        GameObject.GetComponentsInChildren(sprites, includeInactive: true);
        start = new float[sprites.Count];
        for (int i = 0; i < sprites.Count; i++) start[i] = sprites[i].Color.A;
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        float k = Duration > 0f ? 1f - age / Duration : 0f;
        for (int i = 0; i < sprites.Count; i++) SpecialArt.SetAlpha(sprites[i], start[i] * MathF.Max(k, 0f));
        if (k > 0f) return;
        if (HidesWhenDone) GameObject.SetActive(false);
        else Destroy(GameObject);
    }
}
