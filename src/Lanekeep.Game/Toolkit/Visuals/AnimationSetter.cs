using System.Collections;
using Lanekeep.Engine.Animation;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Timing;

namespace Lanekeep.Game.Toolkit;

/// <summary>One step of an <see cref="AnimationSetter"/>: a clip and the real seconds to wait after starting it.</summary>
public sealed class AnimationClipDetails
{
    public string ClipName = "";

    public float DelayDuration;
}

/// <summary>Plays a list of clips in turn on its animator each time it is shown.</summary>
public sealed class AnimationSetter : Behaviour
{
    public AnimationClipDetails[] ClipDetails = Array.Empty<AnimationClipDetails>();

    protected override void OnEnable() => StartCoroutine(PlayAll());

    private IEnumerator PlayAll()
    {
        var animator = GetComponent<Animator>();
        if (animator is null) yield break;
        for (int i = 0; i < ClipDetails.Length; i++)
        {
            var step = ClipDetails[i];
            animator.CrossFade(step.ClipName.Trim(), 0f);
            yield return new WaitForSecondsRealtime(step.DelayDuration);
        }
    }
}
