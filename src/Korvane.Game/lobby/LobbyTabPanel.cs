using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Meta.UI.Tabs;

/// <summary>
/// The root of one lobby content panel. It fades in before its first frame and, when replaced, stops taking input at
/// once and fades out before it is destroyed, so the next panel can fade in over it.
/// </summary>
public class LobbyTabPanel : Component
{
    public const float TweenDuration = 0.25f;

    public CanvasGroup? canvasGroup;

    private Tween _fade;

    public bool IsHiding { get; private set; }

    protected override void OnCreate()
    {
    }

    protected override void OnStart()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        // A panel replaced in the frame it was created keeps fading out; fading it in would revive its input
        // and cut its fade-out short.
        if (canvasGroup is null || IsHiding)
        {
            return;
        }
        _fade.Complete();
        canvasGroup.Alpha = 0f;
        canvasGroup.interactable = true;
        canvasGroup.blocksRaycasts = true;
        var group = canvasGroup;
        _fade = Tween.To(() => group.Alpha, v => group.Alpha = v, 1f, TweenDuration).SetTarget(group);
    }

    public virtual void Hide()
    {
        IsHiding = true;
        canvasGroup ??= GetComponent<CanvasGroup>();
        if (canvasGroup is null)
        {
            EngineObject.Destroy(SceneObject);
            return;
        }
        _fade.Complete();
        var group = canvasGroup;
        group.Alpha = 1f;
        group.interactable = false;
        group.blocksRaycasts = false;
        var panel = SceneObject;
        _fade = Tween.To(() => group.Alpha, v => group.Alpha = v, 0f, TweenDuration)
            .SetTarget(group)
            .OnComplete(() => EngineObject.Destroy(panel));
    }
}
