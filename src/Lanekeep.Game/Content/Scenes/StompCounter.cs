using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;

namespace Lanekeep.Game.Content.Scenes;

/// <summary>Receives the showcase animation's event and leaves a short-lived dust puff at the unit's feet.</summary>
public sealed class StompCounter : Behaviour
{
    public Sprite? Puff { get; set; }

    public int Stomps { get; private set; }

    public void Stomp()
    {
        Stomps++;
        if (Puff is null) return;
        var puff = new GameObject("Puff");
        puff.Transform.Position = Transform.Position + new Vector3(0, -0.5f, 0);
        var r = puff.AddComponent<SpriteRenderer>();
        r.Sprite = Puff;
        r.SortingLayerName = "Characters";
        r.SortingOrder = 30000;
        EngineObject.Destroy(puff, 0.35f);
    }
}
