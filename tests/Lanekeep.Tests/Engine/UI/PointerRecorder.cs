using Lanekeep.Engine.Core;
using Lanekeep.Engine.Input;

namespace Lanekeep.Tests.Engine.UI;

/// <summary>Writes every pointer callback it receives into <see cref="Log"/>.</summary>
internal sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Log { get; } = new();
    /// <summary>Delta, press position and world position of each drag call (the event data itself is reused).</summary>
    public List<(System.Numerics.Vector2 Delta, System.Numerics.Vector2 Press, System.Numerics.Vector3 World)> Drags { get; } = new();

    public void OnPointerDown(PointerEventData e) => Log.Add("down");
    public void OnPointerUp(PointerEventData e) => Log.Add("up");
    public void OnPointerClick(PointerEventData e) => Log.Add("click");
    public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
    public void OnDrag(PointerEventData e) { Log.Add("drag"); Drags.Add((e.Delta, e.PressPosition, e.WorldPosition)); }
    public void OnEndDrag(PointerEventData e) => Log.Add("end");
}
