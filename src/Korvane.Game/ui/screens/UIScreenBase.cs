using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.UI;

/// <summary>
/// Base of every window: fades in (and pops in) when shown, takes input once shown, fades out and destroys
/// itself when hidden. All animations run on unscaled time, so windows animate while a match is paused.
/// </summary>
public abstract class UIScreenBase : Component
{
    private const float FadeDuration = 0.2f;

    [NotDesignerField]
    protected CanvasGroup? canvasGroup;

    [NotDesignerField]
    protected bool isHidden;

    /// <summary>Raised when the show animation has finished.</summary>
    public event Action? Shown;

    /// <summary>Raised when a hide starts (and by <see cref="HideImmediately"/>).</summary>
    public event Action? OnHide;

    /// <summary>Raised when the window is about to be destroyed.</summary>
    public event Action? Hided;

    public virtual bool UseScaleAnimation => true;

    public virtual float ShowDelay => 0f;

    public virtual bool EnableAtStart => false;

    public bool IsHidden => isHidden;

    public UIScreenParameters? ScreenParameters { get; set; }

    public CanvasGroup? CanvasGroup => canvasGroup;

    protected override void OnCreate()
    {
        canvasGroup = GetComponent<CanvasGroup>();
    }

    public virtual void Show()
    {
        ToggleRaycasts(EnableAtStart);
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 0;
            canvasGroup.FadeTo(1, FadeDuration).SetDelay(ShowDelay).SetUpdate(true).OnComplete(OnShown);
        }
        else
        {
            Tween.DelayedCall(FadeDuration + ShowDelay, OnShown).SetUpdate(true).SetTarget(this);
        }
        if (UseScaleAnimation)
        {
            Transform.ScaleAppear(FadeDuration, null, Ease.OutBack);
        }
    }

    public virtual void OnShown()
    {
        var holder = CoroutinesHolder.Current;
        if (holder is not null && holder.IsAlive)
        {
            holder.InvokeOnNextFrame(RaiseScreenShown);
        }
        else
        {
            // Without the start-up scene's holder (a window opened in a bare scene) the window runs the wait itself.
            StartRoutine(NextFrame(RaiseScreenShown));
        }
        ToggleRaycasts(true);
        Shown?.Invoke();
    }

    public virtual void Hide()
    {
        ToggleRaycasts(false);
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 1;
            canvasGroup.FadeTo(0, FadeDuration).SetUpdate(true).OnComplete(FinishHide);
        }
        else
        {
            Tween.DelayedCall(FadeDuration, FinishHide).SetUpdate(true).SetTarget(this);
        }
        if (UseScaleAnimation)
        {
            Transform.ScaleDisappear(FadeDuration, false, null, 0, Ease.InBack);
        }
        isHidden = true;
        OnHide?.Invoke();
    }

    /// <summary>Fades and pops out but stays alive (inactive) for a later <see cref="Unhide"/>.</summary>
    public void TemporarilyHide()
    {
        ToggleRaycasts(false);
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 1;
            canvasGroup.FadeTo(0, FadeDuration).SetUpdate(true);
        }
        Transform.ScaleDisappear(FadeDuration, true, () => SceneObject.SetActive(false), 0, Ease.InBack);
    }

    public void Unhide()
    {
        SceneObject.SetActive(true);
        ToggleRaycasts(false);
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 0;
            canvasGroup.FadeTo(1, FadeDuration).SetUpdate(true);
        }
        Transform.ScaleAppear(FadeDuration, () => ToggleRaycasts(true), Ease.OutBack);
    }

    /// <summary>Closes at once: no animation and no ScreenHidden event.</summary>
    public void HideImmediately()
    {
        OnHide?.Invoke();
        Hided?.Invoke();
        isHidden = true;
        Destroy(SceneObject);
    }

    /// <summary>Only whether the window blocks the pointer.</summary>
    public void SetEnabled(bool value)
    {
        if (canvasGroup is not null)
        {
            canvasGroup.blocksRaycasts = value;
        }
    }

    /// <summary>Whether the window takes input and blocks the pointer.</summary>
    public void ToggleRaycasts(bool value)
    {
        if (canvasGroup is not null)
        {
            canvasGroup.interactable = value;
            canvasGroup.blocksRaycasts = value;
        }
    }

    private void FinishHide()
    {
        EventBus.ScreenHidden.Raise(this);
        Hided?.Invoke();
        Destroy(SceneObject);
    }

    private void RaiseScreenShown() => EventBus.ScreenShown.Raise(this);

    private static System.Collections.IEnumerator NextFrame(Action a)
    {
        yield return null;
        a();
    }
}
