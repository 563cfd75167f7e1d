using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;

namespace Lanekeep.Game.Toolkit;

/// <summary>
/// Sizes the main camera so the field fits the screen (its half width, or its height) and places the camera rig,
/// on first run and on <see cref="Recalculate"/>.
/// </summary>
public sealed class CameraOrthographicScaler : Behaviour
{
    /// <summary>Added to the computed orthographic size.</summary>
    public float ScaleOffset;

    /// <summary>Shift of the rig; shakes move this.</summary>
    public Vector3 PositionOffset;

    /// <summary>A point at the field's left edge.</summary>
    public Transform? LeftAnchor;

    /// <summary>Fit the height (the anchor's y) instead of the half width.</summary>
    public bool MatchHeight;

    protected override void Start()
    {
        if (LeftAnchor is not null) Recalculate();
    }

    /// <summary>Resizes the main camera and moves this rig; nothing without a left anchor.</summary>
    public void Recalculate()
    {
        if (LeftAnchor is null) return;
        var anchor = LeftAnchor.Position;
        float size;
        if (MatchHeight) size = MathF.Abs(anchor.Y) + ScaleOffset;
        else
        {
            var screen = Screen.Current;
            // A minimised window has no shape: keep the camera as it was.
            if (screen.IsZeroSized) return;
            size = MathF.Abs(anchor.X) * screen.Height / screen.Width + ScaleOffset;
        }
        var camera = Camera.Main;
        if (camera is not null) camera.OrthographicSize = size;
        Transform.Position = new Vector3(PositionOffset.X, PositionOffset.Y + size + anchor.Y, PositionOffset.Z - 10f);
    }
}
