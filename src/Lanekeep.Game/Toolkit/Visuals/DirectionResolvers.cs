using System.Numerics;
using Lanekeep.Engine.Animation;
using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Toolkit;

/// <summary>A character that swaps the animator it drives (a walker whose front and back art are separate objects).</summary>
public interface IAnimatorHolder
{
    /// <summary>Drives <paramref name="animator"/> from now on.</summary>
    void UpdateAnimator(Animator animator);
}

/// <summary>Swaps its object's animation controller for front or back art by the vertical direction.</summary>
public sealed class DirectionAnimatorResolver : DirectionResolver
{
    /// <summary>Used when moving up the screen.</summary>
    public AnimatorController? FrontAnimator;

    /// <summary>Used when moving down the screen.</summary>
    public AnimatorController? BackAnimator;

    protected override void Start() => Apply();

    /// <summary>Stores a new non-zero direction and redraws.</summary>
    public override void SetDirection(Vector3 direction)
    {
        if (direction == Vector3.Zero || direction == Direction) return;
        Direction = direction;
        Apply();
    }

    private void Apply()
    {
        var animator = GetComponent<Animator>();
        if (animator is null) return;
        if (Direction.Y > 0f && FrontAnimator is not null && !ReferenceEquals(animator.Controller, FrontAnimator)) animator.Controller = FrontAnimator;
        else if (Direction.Y < 0f && BackAnimator is not null && !ReferenceEquals(animator.Controller, BackAnimator)) animator.Controller = BackAnimator;
    }
}

/// <summary>Shows the front or the back art object by the vertical direction and hands its animator to the character above.</summary>
public sealed class DirectionGameobjectResolver : DirectionResolver
{
    /// <summary>Shown when moving down the screen.</summary>
    public GameObject? FrontAnimator;

    /// <summary>Shown when moving up the screen.</summary>
    public GameObject? BackAnimator;

    protected override void Start() => Apply();

    /// <summary>Stores a new non-zero direction and redraws.</summary>
    public override void SetDirection(Vector3 direction)
    {
        if (direction == Vector3.Zero || direction == Direction) return;
        Direction = direction;
        Apply();
    }

    private void Apply()
    {
        float y = Direction.Y;
        FrontAnimator?.SetActive(y < 0f);
        BackAnimator?.SetActive(y > 0f);
        if (y == 0f) return;
        var shown = y < 0f ? FrontAnimator : BackAnimator;
        var animator = shown?.GetComponent<Animator>();
        if (animator is null) return;
        GetComponentInParent<IAnimatorHolder>()?.UpdateAnimator(animator);
    }
}

/// <summary>
/// Faces its sprite parts left or right by rewriting their categories: the pattern with its placeholder character
/// replaced by R or L, then the part's number from 1 (Body_D gives Body_R1, Body_R2, … when facing right).
/// </summary>
public sealed class DirectionSpriteChanger : DirectionResolver
{
    /// <summary>The parts, collected from the children (inactive ones included) when created.</summary>
    public CustomSpriteResolver[] Resolvers = Array.Empty<CustomSpriteResolver>();

    public string CategoryPattern = "";

    /// <summary>The character of <see cref="CategoryPattern"/> that stands for the side.</summary>
    public char DirectionReplacement = 'D';

    private string[] rightCategories = Array.Empty<string>();
    private string[] leftCategories = Array.Empty<string>();
    private string builtPattern = "";
    private char builtReplacement;

    protected override void Awake()
    {
        var found = new List<CustomSpriteResolver>();
        GameObject.GetComponentsInChildren(found, includeInactive: true);
        Resolvers = found.ToArray();
    }

    /// <summary>Faces right for a positive x, else left; the direction itself is not kept.</summary>
    public override void SetDirection(Vector3 direction) => OnDirectionChanged(direction.X > 0f);

    /// <summary>Switches every part to its right or left category and redraws it.</summary>
    public void OnDirectionChanged(bool newDirection)
    {
        BuildCategories();
        var names = newDirection ? rightCategories : leftCategories;
        for (int i = 0; i < Resolvers.Length; i++)
        {
            var r = Resolvers[i];
            if (r != null) r.SetCategory(names[i]);
        }
    }

    // The names are made once per pattern, so a tornado bouncing every second allocates nothing.
    private void BuildCategories()
    {
        if (rightCategories.Length == Resolvers.Length && builtPattern == CategoryPattern && builtReplacement == DirectionReplacement) return;
        builtPattern = CategoryPattern;
        builtReplacement = DirectionReplacement;
        string right = CategoryPattern.Replace(DirectionReplacement, 'R');
        string left = CategoryPattern.Replace(DirectionReplacement, 'L');
        rightCategories = new string[Resolvers.Length];
        leftCategories = new string[Resolvers.Length];
        for (int i = 0; i < Resolvers.Length; i++)
        {
            rightCategories[i] = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1}", right, i + 1);
            leftCategories[i] = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1}", left, i + 1);
        }
    }
}
