using System.Collections;
using System.Globalization;
using System.Reflection;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Timing;
using Lanekeep.Engine.UI;

namespace Lanekeep.Game.Toolkit;

/// <summary>
/// Developer aid: tries the status tints on a character's sprites (keys 1 plain, 2 slowed, 3 stunned) and the hit
/// flash (space). Inert unless the host sets <see cref="DeveloperMode"/>.
/// </summary>
public sealed class TestSpriteFlasher : Behaviour
{
    /// <summary>Tag of the sprites that take the tint.</summary>
    public const string CharacterSpriteTag = "CharacterSprite";

    /// <summary>Set by the host in developer builds; off, the component does nothing.</summary>
    public bool DeveloperMode;

    /// <summary>Shader of the tint material (the game's flash shader).</summary>
    public string ShaderName = "Sprites/Default";

    public Color SlowedColour = Color.Hex("#4FC3F7");

    public Color StunnedColour = Color.Hex("#FFC83D");

    /// <summary>Seconds of the flash each way.</summary>
    public float FlashDuration = 0.08f;

    public Material? CharacterMat;

    /// <summary>0 plain, 1 slowed, 2 stunned.</summary>
    public int EffectState;

    public List<SpriteRenderer> AllSprites { get; } = new();

    public Coroutine? FlashRoutine;

    protected override void Start()
    {
        if (!DeveloperMode) return;
        CharacterMat = new Material(ShaderName);
        var found = new List<SpriteRenderer>();
        GameObject.GetComponentsInChildren(found, includeInactive: true);
        for (int i = 0; i < found.Count; i++)
        {
            if (!found[i].GameObject.CompareTag(CharacterSpriteTag)) continue;
            found[i].Material = CharacterMat;
            AllSprites.Add(found[i]);
        }
        SetState(0);
    }

    protected override void Update()
    {
        if (!DeveloperMode || CharacterMat is null) return;
        var input = InputState.Current;
        if (input.GetKeyDown(Key.D1)) SetState(0);
        if (input.GetKeyDown(Key.D2)) SetState(1);
        if (input.GetKeyDown(Key.D3)) SetState(2);
        if (input.GetKeyDown(Key.Space))
        {
            StopCoroutine(FlashRoutine);
            FlashRoutine = StartCoroutine(Flash());
        }
    }

    /// <summary>Tints for state <paramref name="state"/>: 0 white with no blend, 1 slowed, 2 stunned at half blend.</summary>
    public void SetState(int state)
    {
        if (CharacterMat is null) return;
        EffectState = state;
        CharacterMat.SetColor(Material.ColorParameter, state switch { 1 => SlowedColour, 2 => StunnedColour, _ => Color.White });
        CharacterMat.SetFloat(Material.LerpParameter, state == 0 ? 0f : 0.5f);
    }

    private IEnumerator Flash()
    {
        var mat = CharacterMat!;
        float from = mat.GetFloat(Material.LerpParameter);
        var colour = mat.GetColor(Material.ColorParameter);
        mat.SetColor(Material.ColorParameter, Color.White);
        for (float t = 0f; t < FlashDuration; t += Time.DeltaTime)
        {
            mat.SetFloat(Material.LerpParameter, from + (1f - from) * (t / FlashDuration));
            yield return null;
        }
        for (float t = 0f; t < FlashDuration; t += Time.DeltaTime)
        {
            mat.SetFloat(Material.LerpParameter, 1f + (from - 1f) * (t / FlashDuration));
            yield return null;
        }
        mat.SetColor(Material.ColorParameter, colour);
        mat.SetFloat(Material.LerpParameter, from);
        FlashRoutine = null;
    }
}

/// <summary>Developer aid: calls the parameterless method <see cref="methodName"/> of its object's behaviours every frame (a receiver is optional). Inert unless <see cref="DeveloperMode"/>.</summary>
public sealed class TestUpdateer : Behaviour
{
    public bool DeveloperMode;

    public string methodName = "";

    private readonly List<Action> calls = new();
    private string boundName = "";
    private int boundCount = -1;

    protected override void Update()
    {
        if (!DeveloperMode || methodName.Length == 0) return;
        Bind();
        for (int i = 0; i < calls.Count; i++) calls[i]();
    }

    private void Bind()
    {
        if (boundName == methodName && boundCount >= 0) return;
        var behaviours = new List<Behaviour>();
        GameObject.GetComponents(behaviours);
        calls.Clear();
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            var m = b.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(void)) calls.Add(m.CreateDelegate<Action>(b));
        }
        boundName = methodName;
        boundCount = behaviours.Count;
    }
}

/// <summary>Developer aid: frames per second of real time, written twice a second. Inert unless <see cref="DeveloperMode"/>.</summary>
public sealed class FPSCounter : Behaviour
{
    public bool DeveloperMode;

    public Label? FPSText;

    private int frames;
    private float elapsed;

    protected override void Update()
    {
        if (!DeveloperMode || FPSText is null) return;
        frames++;
        elapsed += Time.UnscaledDeltaTime;
        if (elapsed < 0.5f) return;
        FPSText.Text = (frames / elapsed).ToString("0", CultureInfo.InvariantCulture);
        frames = 0;
        elapsed = 0f;
    }
}
