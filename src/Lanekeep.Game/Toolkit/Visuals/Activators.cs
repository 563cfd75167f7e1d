using System.Collections;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Timing;

namespace Lanekeep.Game.Toolkit;

/// <summary>Each time it is shown, hides another object and shows it again after a delay in real seconds.</summary>
public sealed class DelayedActivator : Behaviour
{
    public GameObject? OtherGO;

    /// <summary>Real seconds until <see cref="OtherGO"/> shows again.</summary>
    public float Delay;

    protected override void OnEnable()
    {
        if (OtherGO is null) return;
        OtherGO.SetActive(false);
        StartCoroutine(ShowLater());
    }

    private IEnumerator ShowLater()
    {
        yield return new WaitForSecondsRealtime(Delay);
        if (OtherGO != null) OtherGO.SetActive(true);
    }
}

/// <summary>From its first frame on, shows a random child now and then (already shown ones stay shown).</summary>
public sealed class RandomChildActivator : Behaviour
{
    /// <summary>Least (x) and most (y) game seconds between two activations.</summary>
    public System.Numerics.Vector2 RandomActivationTime = new(1f, 2f);

    protected override void Start() => StartCoroutine(ActivateForever());

    private IEnumerator ActivateForever()
    {
        var random = GameHost.Current.Random;
        while (true)
        {
            int n = Transform.ChildCount;
            if (n > 0) Transform.GetChild(random.Range(0, n)).GameObject.SetActive(true);
            yield return new WaitForSeconds(random.Range(RandomActivationTime.X, RandomActivationTime.Y));
        }
    }
}

/// <summary>Turns its object to a random angle about the depth axis each time it is shown.</summary>
public sealed class RandomizeOnEnable : Behaviour
{
    /// <summary>Least (x) and most (y) angle, degrees.</summary>
    public System.Numerics.Vector2 RandomRotation = new(0f, 360f);

    protected override void OnEnable() => Transform.LocalRotation = GameHost.Current.Random.Range(RandomRotation.X, RandomRotation.Y);
}

/// <summary>Spins its object steadily.</summary>
public sealed class RotationPerSecond : Behaviour
{
    /// <summary>Degrees per second per axis; only the depth axis (z) turns a 2-D object.</summary>
    public System.Numerics.Vector3 RPS;

    protected override void Update()
    {
        if (RPS.Z != 0f) Transform.LocalRotation += RPS.Z * Time.DeltaTime;
    }
}

/// <summary>Hides an object when its clip ends (called by an animation event).</summary>
public sealed class DeactivateOnComplete : Behaviour
{
    /// <summary>What to hide; this object when not set.</summary>
    public GameObject? ObjectToDeactivate;

    /// <summary>Hides <see cref="ObjectToDeactivate"/>, or this object.</summary>
    public void Deactivate() => (ObjectToDeactivate != null ? ObjectToDeactivate : GameObject).SetActive(false);
}

/// <summary>Destroys an object when its clip ends (called by an animation event).</summary>
public sealed class DestroyOnComplete : Behaviour
{
    /// <summary>What to destroy; this object when not set.</summary>
    public GameObject? ObjectToDeactivate;

    /// <summary>Destroys <see cref="ObjectToDeactivate"/>, or this object.</summary>
    public void DestroyObject() => EngineObject.Destroy(ObjectToDeactivate != null ? ObjectToDeactivate : GameObject);
}
