using Lanekeep.Engine.Core;
using Lanekeep.Engine.Events;

namespace Lanekeep.Game.Units;

/// <summary>Raises one authored event when an animation event calls <see cref="CallEvent"/>.</summary>
public sealed class AnimatorCallback : Behaviour
{
    public GameEvent Callback { get; } = new();

    public void CallEvent()
    {
        if (Callback.ListenerCount > 0) Callback.Invoke();
    }
}
