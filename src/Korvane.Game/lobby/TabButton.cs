/*
 * Turns the changes of a lobby tab's toggle into its look and its content panel. OnCreate records
 * the icon's resting place and subscribes ChangeState, which compares the toggle's value with
 * isSelected and calls SetSelectedState or SetDefaultState. Both restart the glare fade and move
 * the icon through MoveIcon, but only selecting opens a panel. Locking works separately, through
 * the toggle's interactability and the two state objects.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Meta.UI.Tabs;

/// <summary>
/// One tab of the lobby's bar. Its look follows its toggle: the selected tab lifts and enlarges its icon, shows its
/// name and glare, and opens its content panel on the lobby screen.
/// </summary>
public class TabButton : Component
{
    public const float StateTweenDuration = 0.25f;
    public const float UnlockAppearDuration = 0.3f;

    public bool isUpgradeTab;

    public SceneObject? defaultState;

    public SceneObject? lockedState;

    public Text? requiredLevelText;

    public int requiredLevel;

    /// <summary>Localization key of the locked tab's text, a format with one {0} for the required level.</summary>
    public LocalizationID levelID;

    public Template? panelPrefab;

    public Image? glare;

    public Image? icon;

    public Text? text;

    /// <summary>
    /// An absolute scale, not a factor: an icon resting at 0.8 grows to 1.2, not to 0.96.
    /// </summary>
    public float selectedScale = 1.2f;

    public float selectedYOffset = 20f;

    private Toggle? toggle;

    private float iconDefaultYPosition;

    private Vector3 iconDefaultScale = Vector3.One;

    private bool isSelected;

    private Tween _glareTween;
    private Tween _iconMove;
    private Tween _iconScale;

    public int RequiredLevel => requiredLevel;

    public Image? Icon => icon;

    public Text? NameText => text;

    public Toggle? Toggle => toggle;

    public bool IsSelected => isSelected;

    protected override void OnCreate()
    {
        toggle = GetComponent<Toggle>();
        toggle?.onValueChanged.AddListener(ChangeState);
        // Taken before any tween moves the icon. Later moves are computed from these values and
        // not from the current position, so repeated selecting adds no drift: a rest of 10 with an
        // offset of 20 goes to 30 and back to 10.
        if (icon is not null)
        {
            iconDefaultYPosition = icon.RectTransform.AnchoredPosition.Y;
            iconDefaultScale = icon.Transform.LocalScale;
        }
    }

    protected override void OnDestroy() => toggle?.onValueChanged.RemoveListener(ChangeState);

    protected override void OnStart()
    {
        // A tab that is already on gets its look and panel here, without click feedback, since the
        // player pressed nothing.
        if (toggle is not null && toggle.isOn)
        {
            SetSelectedState(false);
            isSelected = true;
        }
        else
        {
            text?.SceneObject.SetActive(false);
            CheckIfLocked();
        }
    }

    /// <summary>
    /// Acts only on a real change: a second notification with the same value neither replays the
    /// feedback nor opens another copy of the panel.
    /// </summary>
    public void ChangeState(bool isOn)
    {
        if (isOn && !isSelected)
        {
            SetSelectedState(true);
        }
        else if (!isOn && isSelected)
        {
            SetDefaultState();
        }
        isSelected = isOn;
    }

    /// <summary>
    /// Leaves isSelected alone; the callers set it afterwards.
    /// </summary>
    public void SetSelectedState(bool playSound)
    {
        if (glare is not null)
        {
            _glareTween.Kill();
            glare.SceneObject.SetActive(true);
            var g = glare;
            _glareTween = Tween.To(() => g.color.A, a => g.color = g.color.WithAlpha(a), 1f, StateTweenDuration).SetTarget(g);
        }
        text?.SceneObject.SetActive(true);
        MoveIcon(iconDefaultYPosition + selectedYOffset, new Vector3(selectedScale));
        if (playSound)
        {
            ClickFeedback.PlayClickHaptic();
            ClickFeedback.PlayClickSound();
        }
        // The screen is looked up among the parents at each call; a tab outside a LobbyScreen
        // changes its look but opens nothing.
        GetComponentInParent<LobbyScreen>()?.ShowPanel(panelPrefab);
    }

    /// <summary>
    /// Does not close the panel: the next tab's ShowPanel call replaces it.
    /// </summary>
    public void SetDefaultState()
    {
        if (glare is not null)
        {
            _glareTween.Kill();
            var g = glare;
            // The glare object is switched off only once the fade has ended, or it would vanish at
            // once.
            _glareTween = Tween.To(() => g.color.A, a => g.color = g.color.WithAlpha(a), 0f, StateTweenDuration)
                .SetTarget(g)
                .OnComplete(() => g.SceneObject.SetActive(false));
        }
        text?.SceneObject.SetActive(false);
        MoveIcon(iconDefaultYPosition, iconDefaultScale);
    }

    /// <summary>
    /// Goes through the toggle instead of calling SetSelectedState, so that toggle and look stay in
    /// step. A tab that is locked or already on is left as it is.
    /// </summary>
    public void ForceSelect()
    {
        if (toggle is not null && !toggle.isOn && toggle.Interactable)
        {
            toggle.IsOn = true;
        }
    }

    public void SetAsLocked()
    {
        if (toggle is not null)
        {
            toggle.Interactable = false;
        }
        defaultState?.SetActive(false);
        lockedState?.SetActive(true);
        if (requiredLevelText is not null)
        {
            // Without a key the bare number is shown, so level 5 reads "5". A localized format may
            // use no placeholder but {0}, as string.Format throws on a higher index.
            var format = string.IsNullOrEmpty(levelID.ID) ? "{0}" : levelID.ToString();
            requiredLevelText.Value = string.Format(global::System.Globalization.CultureInfo.InvariantCulture, format, requiredLevel);
        }
    }

    public void Unlock()
    {
        if (toggle is not null)
        {
            toggle.Interactable = true;
        }
        if (defaultState is not null)
        {
            defaultState.SetActive(true);
            var t = defaultState.Transform;
            // Read before the scale is zeroed, because it is the size the tween must return to.
            var scale = t.LocalScale;
            t.LocalScale = Vector3.Zero;
            Tween.Scale(t, scale, UnlockAppearDuration).SetEase(Ease.OutBack).SetUpdate(true);
        }
        lockedState?.SetActive(false);
    }

    /// <summary>Every tab stays as the lobby layout places it: no tab is locked in this version of the game.</summary>
    public void CheckIfLocked()
    {
    }

    private void MoveIcon(float y, Vector3 scale)
    {
        if (icon is null)
        {
            return;
        }
        // Finishing the running tweens first keeps two of them from driving the same icon and
        // starts the new move from a settled position.
        _iconMove.Complete();
        _iconScale.Complete();
        var rect = icon.RectTransform;
        _iconMove = Tween.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, new Vector2(rect.AnchoredPosition.X, y), StateTweenDuration).SetTarget(rect);
        _iconScale = Tween.Scale(icon.Transform, scale, StateTweenDuration);
    }
}
