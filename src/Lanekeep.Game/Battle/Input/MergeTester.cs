using System.Collections;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Events;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Physics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.Battle;

/// <summary>
/// One hero field slot's merge identity and its drag gesture: the player drags the hero standing here onto
/// another slot to move it, or onto a hero of the same kind to merge the two. Only one slot drags at a time.
/// </summary>
public sealed class MergeTester : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string MergeFailedLog = "Merge Failed";
    public const float GrowFactor = 1.25f;
    public const float ScaleSpeed = 5f;
    public const float CircleProbeRadius = 0.5f;

    // The slot being dragged right now, if any: a second finger must not start another merge meanwhile.
    private static readonly HostScoped<MergeTester?> activeDrag = new(null);

    public Collider2D? AttachedCollider;
    public Vector3 offset;
    public Vector3 initialPosition;
    public string ObjType = "";
    public GameObject? MergeUI;
    public Sprite? RegularSprite, SameLevelSprite;
    public readonly GameEvent<Transform> OnBeganDragging = new();
    public readonly GameEvent OnEndedDragging = new();
    public Transform? MergeUIText;
    public Transform? AttachedCharacter;
    public Vector3 MergeUITextPosition;
    public MergeTester? OtherDrag;
    public Coroutine? ScaleRoutine;

    private readonly List<Collider2D> hits = new(16);
    private int dragPointerId;
    private bool dragging;

    /// <summary>Merge level of the hero on this slot (1-based); 0 when the slot is empty.</summary>
    public int Level { get; set; }

    /// <summary>The slot whose hero is being dragged, or none.</summary>
    public static MergeTester? ActiveDrag
    {
        get => activeDrag.Value;
        private set => activeDrag.Value = value;
    }

    public bool IsDragging => dragging;

    protected override void Start()
    {
        if (Constants.CurrentSceneType != SceneTypeEnum.PVP)
        {
            // The upgrade screen shows the slots but drags nothing.
            Destroy(this);
            return;
        }
        AttachedCollider = GetComponent<Collider2D>();
        if (MergeUI is not null)
        {
            MergeUIText ??= MergeUI.Transform.FindInSubtree("Text");
            if (MergeUIText is not null) MergeUITextPosition = MergeUIText.LocalPosition;
        }
        ResetTile();
        DisableMergeUI();
    }

    protected override void OnDisable()
    {
        if (dragging) CancelDrag();
        Transform.LocalScale = Vector3.One;
    }

    public void Init(string type, int level)
    {
        ObjType = type;
        Level = level;
    }

    // ---- the drag ----

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (dragging || ActiveDrag is { } other && other != null && other != this) return;
        var gm = PVPGameManager.Instance;
        if (gm is null || gm.IsResultScreenVisible) return;
        var character = gm.GetSpawnedHero(Transform);
        if (character is null) return;

        dragging = true;
        dragPointerId = eventData.PointerId;
        ActiveDrag = this;
        AttachedCharacter = character;
        MergeUIText?.SetParent(character, worldPositionStays: true);
        initialPosition = character.Position;
        offset = initialPosition - PointerWorld(eventData);
        OnBeganDragging.Invoke(Transform);
        OtherDrag = null;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.PointerId != dragPointerId) return;
        if (AttachedCharacter is null || AttachedCharacter == null)
        {
            CancelDrag();
            return;
        }
        var p = PointerWorld(eventData);
        AttachedCharacter.Position = p + offset;
        CheckDragOverlap(p);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.PointerId != dragPointerId) return;
        var gm = PVPGameManager.Instance;
        var p = PointerWorld(eventData);
        var c = CheckCollision(p);
        bool live = AttachedCharacter is not null && AttachedCharacter != null;
        if (live && gm is not null && !gm.IsResultScreenVisible && TryMerge(c))
        {
            int a = Level, b = c!.Level;
            c.Level = a + b;
            ShrinkOther();
            ResetTile();
            EndDragState();
            gm.DestroyTile(this, c, a == b);
        }
        else
        {
            Log.Write(MergeFailedLog);
            CancelDrag();
        }
        OnEndedDragging.Invoke();
    }

    /// <summary>Puts the hero back where the drag began and forgets the drop target.</summary>
    private void CancelDrag()
    {
        ResetMergeUIText();
        if (AttachedCharacter is not null && AttachedCharacter != null) AttachedCharacter.Position = initialPosition;
        AttachedCharacter = null;
        ShrinkOther();
        EndDragState();
    }

    private void EndDragState()
    {
        dragging = false;
        if (ActiveDrag == this) ActiveDrag = null;
    }

    private void ShrinkOther()
    {
        if (OtherDrag is not null && OtherDrag != null) OtherDrag.ScaleDrag(false);
        OtherDrag = null;
    }

    private static Vector3 PointerWorld(PointerEventData eventData)
    {
        var cam = Camera.Main;
        var w = cam is not null ? cam.ScreenToWorldPoint(eventData.Position) : eventData.WorldPosition;
        return new Vector3(w.X, w.Y, 0f);
    }

    // ---- the drop target ----

    public void CheckDragOverlap(Vector3 p)
    {
        var c = CheckCollision(p);
        if (!TryMerge(c))
        {
            ShrinkOther();
            return;
        }
        if (c == OtherDrag) return;
        ShrinkOther();
        c!.ScaleDrag(true);
        OtherDrag = c;
    }

    /// <summary>The other slot under the finger, nearest first; a box slot probes with its own size, others with a small circle.</summary>
    public MergeTester? CheckCollision(Vector3 p)
    {
        if (!dragging) return null;
        hits.Clear();
        var at = new Vector2(p.X, p.Y);
        if (AttachedCollider is BoxCollider2D box) Physics2D.OverlapBoxAll(at, box.Bounds.Size, 0f, hits);
        else Physics2D.OverlapCircleAll(at, CircleProbeRadius, hits);

        MergeTester? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < hits.Count; i++)
        {
            var h = hits[i];
            if (h == null || h.GameObject == GameObject) continue;
            var tester = h.GameObject.GetComponent<MergeTester>();
            if (tester is null || !tester.Enabled) continue;
            float d = Vector3.Distance(tester.Transform.Position, p);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = tester;
            }
        }
        hits.Clear();
        return best;
    }

    /// <summary>An empty slot or one of the same kind; the levels need not match. A slot being dragged itself is never a target.</summary>
    public bool TryMerge(MergeTester? c) =>
        c is not null && c != null && c != this && !c.dragging && (c.ObjType == ObjType || c.ObjType.Length == 0);

    // ---- drop target scaling ----

    public void ScaleDrag(bool grow)
    {
        ScaleRoutine?.Stop();
        ScaleRoutine = StartCoroutine(ScaleObject(grow));
    }

    public IEnumerator ScaleObject(bool grow)
    {
        var gm = PVPGameManager.Instance;
        var node = gm?.GetSpawnedHero(Transform) ?? Transform;
        bool own = node == Transform;
        Vector3 target;
        if (grow) target = node.LocalScale * GrowFactor;
        else if (own) target = Vector3.One;
        else
        {
            var character = node.GameObject.GetComponent<AttackingUnitCharacter>();
            float k = UnitManager.Instance?.GetPositionScale(node.Position.Y) ?? 1f;
            target = (character?.Scale ?? Vector3.One) * k;
        }
        if (own) target = Vector3.Abs(target);

        while (node != null && node.LocalScale != target && node.GameObject.ActiveInHierarchy)
        {
            node.LocalScale = Toolkit.ExtentionMethods.MoveTowards(node.LocalScale, target, ScaleSpeed * Time.DeltaTime);
            yield return null;
        }
        ScaleRoutine = null;
    }

    // ---- tile state and badge ----

    public void ResetTile()
    {
        ResetMergeUIText();
        AttachedCharacter = null;
        ObjType = "";
        Level = 0;
    }

    public void ResetMergeUIText()
    {
        if (MergeUIText is null || MergeUIText == null || MergeUI is null) return;
        MergeUIText.SetParent(MergeUI.Transform, worldPositionStays: false);
        MergeUIText.LocalPosition = MergeUITextPosition;
        MergeUIText.LocalScale = Vector3.One;
    }

    /// <summary>The badge for a drag of a hero of merge level <paramref name="heroLevel"/>; −1 marks the dragged hero's own slot.</summary>
    public void ShowMergeUI(int heroLevel)
    {
        if (MergeUI is null) return;
        MergeUI.SetActive(true);
        var badge = MergeUI.GetComponent<SpriteRenderer>();
        if (badge is not null)
        {
            badge.Color = heroLevel < 0 ? Color.White.WithAlpha(0f) : Color.White;
            badge.Sprite = heroLevel == Level ? SameLevelSprite : RegularSprite;
        }
        var label = MergeUIText?.GameObject.GetComponentInChildren<Engine.UI.Label>(includeInactive: true);
        if (label is not null)
            label.Text = ObjType.Length > 0 ? Level.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
    }

    public void DisableMergeUI() => MergeUI?.SetActive(false);
}
