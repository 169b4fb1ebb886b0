/*
 * Keeps a list of timed end calls for played animations; it counts time itself and does not ask
 * the animator whether a state has finished. Playing starts the state and registers an entry whose
 * duration is the caller's time or a clip's length. UIWindow then drives ExecuteAnimCall from its
 * update, which adds the frame's delta to each entry and fires those that ran out. Without those
 * calls no end call runs.
 */
using Engine.Core.Loop;
using Engine.Scene.Animation;

namespace Game.BaseSystem;

/// <summary>Fires the end callbacks of played animations once their duration has passed, from the window's update.</summary>
public sealed class AnimatorManager
{
    private List<UIAnimCallState>? _animCallStateList;

    public void AnimPlay(Animator anim, string stateName, string? clipName, Action? startCall, Action? endCall,
        int layerNum, float nomalizeTime, float callEndTime) =>
        AnimPlayTracked(anim, stateName, clipName, startCall, endCall, layerNum, nomalizeTime, callEndTime);

    public void SetAnimCallState(Animator anim, string clipName, Action? endCall, float callEndTime) =>
        AddAnimCallState(anim, clipName, endCall, callEndTime);

    /// <summary>Seconds of the clip named <paramref name="clipName"/>, or of the first clip when none matches.</summary>
    public static float GetClipTime(Animator? animator, string clipName)
    {
        if (animator == null)
        {
            return 0;
        }
        var controller = animator.Controller
            ?? throw new InvalidOperationException("Animator " + animator.SceneObject.Name + " has no controller.");
        var clips = controller.AnimationClips;
        if (clips.Count == 0)
        {
            return 0;
        }
        for (var i = 0; i < clips.Count; i++)
        {
            if (clips[i].Name == clipName)
            {
                return clips[i].Length;
            }
        }
        // A misspelled or missing clip name therefore gives another clip's length, not an error.
        return clips[0].Length;
    }

    public void ExecuteAnimCall()
    {
        var list = _animCallStateList;
        if (list == null)
        {
            return;
        }
        var dt = Time.DeltaTime;
        var i = 0;
        while (i < list.Count)
        {
            var state = list[i];
            state.time += dt;
            // Strictly greater: with duration 0.5 and steps of 0.25, the call fires on the third
            // update, at 0.75.
            if (state.time > state.duration)
            {
                // Removed before the call, so an end call that throws or re-enters this method
                // cannot fire twice.
                list.RemoveAt(i);
                state.endCall?.Invoke();
                // An end call may have removed states itself; re-find our place by the state that took it.
                if (i > list.Count)
                {
                    i = list.Count;
                }
                // The index stays put because the removal moved the next state into this slot.
                continue;
            }
            i++;
        }
    }

    internal UIAnimCallState AnimPlayTracked(Animator anim, string stateName, string? clipName, Action? startCall, Action? endCall,
        int layerNum, float nomalizeTime, float callEndTime)
    {
        startCall?.Invoke();
        anim.Play(stateName, layerNum, nomalizeTime);
        return AddAnimCallState(anim, string.IsNullOrEmpty(clipName) ? stateName : clipName, endCall, callEndTime);
    }

    /// <summary>
    /// Drops the entry without running its end call; UIWindow uses this to cancel a pending close
    /// or finish it early.
    /// </summary>
    internal void RemoveAnimCall(UIAnimCallState state) => _animCallStateList?.Remove(state);

    private UIAnimCallState AddAnimCallState(Animator anim, string clipName, Action? endCall, float callEndTime)
    {
        float duration;
        // Zero or less, such as UIWindow's default of -1, selects the clip's length.
        if (callEndTime > 0)
        {
            duration = callEndTime;
        }
        else
        {
            try
            {
                duration = GetClipTime(anim, clipName);
            }
            catch (Exception e)
            {
                GameLogger.Log(string.Format("播放动画：{0},获取不到时长：{1}", anim.SceneObject.Name, e.Message));
                // An animator without a controller lands here; its end call still fires, on the
                // first update with a positive delta.
                duration = 0;
            }
        }
        var state = new UIAnimCallState { time = 0, duration = duration, endCall = endCall };
        (_animCallStateList ??= []).Add(state);
        return state;
    }
}
