using System.Collections;
using System.Numerics;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Infra;

/// <summary>Result of a popup: true for OK / confirm / success, false for cancel / back.</summary>
public delegate void PopupCallback(bool ok);

/// <summary>A popup that hands back a choice as well as OK or cancel.</summary>
public delegate void PopupCallbackResult(bool ok, int result);

/// <summary>End of a popup animation.</summary>
public delegate void PopupFinishCallback();

/// <summary>End of a screen fade.</summary>
public delegate void FadeFinishCallback();

/// <summary>
/// Base of every popup screen: the back key closes it, closing hands it back to its pool, and four small
/// show/hide animations on unscaled time, so they also play while the game is paused.
/// </summary>
public class PopupBase : Component
{
    /// <summary>Where a sliding panel waits off screen, to the right.</summary>
    public static readonly Vector3 SLIDE_OUT_POSITION = new(1580f, 0f, 0f);

    public const float OPEN_FADE_SPEED = 3f;
    public const float CLOSE_FADE_SPEED = 4f;
    public const float OPEN_SLIDE_SPEED = 3500f;
    public const float CLOSE_SLIDE_SPEED = 4500f;

    /// <summary>Transparency of the whole popup.</summary>
    public CanvasGroup? _group;

    private Coroutine? _fadeRoutine;
    private Coroutine? _slideRoutine;

    protected override void Awake()
    {
        _group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
    }

    /// <summary>The device back key: closes the popup unless a screen says otherwise.</summary>
    public virtual void Back() => Close();

    /// <summary>Hands the popup back to its pool, which hides it; the popup manager drops it next frame.</summary>
    public virtual void Close() => ResourceManager.Release(GameObject);

    public virtual void OpenFadeAnimation(float delay, PopupFinishCallback? callback)
    {
        if (_group is null)
        {
            callback?.Invoke();
            return;
        }
        RestartFade(OpenFade(delay, callback));
    }

    public virtual void CloseFadeAnimation(PopupFinishCallback? callback)
    {
        if (_group is null)
        {
            callback?.Invoke();
            return;
        }
        RestartFade(CloseFade(callback));
    }

    /// <summary>Slides the panel t in from the right to its resting place.</summary>
    public void OpenSlideAnimation(Engine.Core.Transform t, PopupFinishCallback? callback)
    {
        t.LocalPosition = SLIDE_OUT_POSITION;
        RestartSlide(Slide(t, Vector3.Zero, OPEN_SLIDE_SPEED, callback));
    }

    /// <summary>Slides the panel t out to the right.</summary>
    public void CloseSlideAnimation(Engine.Core.Transform t, PopupFinishCallback? callback) =>
        RestartSlide(Slide(t, SLIDE_OUT_POSITION, CLOSE_SLIDE_SPEED, callback));

    // One fade at a time: a close started while the open fade still runs takes over from the alpha reached,
    // instead of the two fighting over it.
    private void RestartFade(IEnumerator routine)
    {
        if (_fadeRoutine is { IsDone: false }) StopCoroutine(_fadeRoutine);
        _fadeRoutine = null;
        if (!IsActiveAndEnabled) return;
        _fadeRoutine = StartCoroutine(routine);
    }

    private void RestartSlide(IEnumerator routine)
    {
        if (_slideRoutine is { IsDone: false }) StopCoroutine(_slideRoutine);
        _slideRoutine = null;
        if (!IsActiveAndEnabled) return;
        _slideRoutine = StartCoroutine(routine);
    }

    private IEnumerator OpenFade(float delay, PopupFinishCallback? callback)
    {
        var group = _group!;
        group.Alpha = 0f;
        while (delay > 0f)
        {
            delay -= Time.UnscaledDeltaTime;
            group.Alpha = 0.01f;
            yield return null;
        }
        float alpha = 0f;
        while (true)
        {
            alpha += OPEN_FADE_SPEED * Time.UnscaledDeltaTime;
            if (alpha > 1f)
            {
                group.Alpha = 1f;
                callback?.Invoke();
                yield break;
            }
            group.Alpha = alpha;
            yield return null;
        }
    }

    private IEnumerator CloseFade(PopupFinishCallback? callback)
    {
        var group = _group!;
        float alpha = group.Alpha;
        while (true)
        {
            alpha -= CLOSE_FADE_SPEED * Time.UnscaledDeltaTime;
            if (alpha < 0f)
            {
                group.Alpha = 0f;
                callback?.Invoke();
                yield break;
            }
            group.Alpha = alpha;
            yield return null;
        }
    }

    private static IEnumerator Slide(Engine.Core.Transform t, Vector3 target, float speed, PopupFinishCallback? callback)
    {
        while (true)
        {
            t.LocalPosition = MoveTowards(t.LocalPosition, target, speed * Time.UnscaledDeltaTime);
            if (t.LocalPosition == target)
            {
                callback?.Invoke();
                yield break;
            }
            yield return null;
        }
    }

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float len = d.Length();
        if (len <= maxDistance || len == 0f) return target;
        return current + d / len * maxDistance;
    }
}
