/*
 * Hosts the tab bar's content panels and decides at launch whether to go back into an unfinished
 * match. A tab hands its template to ShowPanel, which starts the old panel's fade-out and
 * instantiates the new one under panelsRoot. The hints start hidden, are shown when the tab bar
 * unlocks a feature, and go away at the next primary press.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Flow;
using Korvane.Meta.UI.Tabs;
using Korvane.Progress;
using Korvane.UI;

namespace Korvane.Meta.UI;

/// <summary>
/// The screen between matches: the tab bar, one content panel at a time, the settings button and the hint markers
/// of the upgrade tabs. At the first lobby after launch it resumes a match that was interrupted.
/// </summary>
public class LobbyScreen : UIScreenBase
{
    public const float HintAppearDuration = 0.25f;

    /// <summary>
    /// Static, so it outlives the screen: coming back from a match creates a new lobby but does not
    /// repeat the resume check.
    /// </summary>
    private static bool justLaunched = true;

    static LobbyScreen() => GameStatics.Register(static () => justLaunched = true);

    public Transform? panelsRoot;

    public Button? settingsButton;

    public SceneObject? upgrageButtonHint;

    public SceneObject? talentsButtonHint;

    public Toggle? upgradesButton;

    private LobbyTabPanel? activePanel;

    public override bool UseScaleAnimation => false;

    public Toggle? UpgradesButton => upgradesButton;

    public LobbyTabPanel? ActivePanel => activePanel;

    /// <summary>True until the first lobby of this run has made its resume check.</summary>
    public static bool JustLaunched => justLaunched;

    protected override void OnCreate()
    {
        base.OnCreate();
        settingsButton?.onClick.AddListener(OnSettingsButtonClicked);
        HideHints();
    }

    protected override void OnDestroy()
    {
        settingsButton?.onClick.RemoveListener(OnSettingsButtonClicked);
        base.OnDestroy();
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (!justLaunched)
        {
            return;
        }
        // The finally block marks the check as done even when it throws, so a failing resume is
        // not tried again at the next lobby.
        try
        {
            ResumeInterruptedMatch();
        }
        finally
        {
            justLaunched = false;
        }
    }

    protected override void OnUpdate()
    {
        if (Input.WasPressed(PointerButton.Primary))
        {
            HideHints();
        }
    }

    /// <summary>
    /// Hide only starts a fade and the old panel destroys itself later, so both panels can exist
    /// for a moment. With a null template the current panel just closes and ActivePanel stays null.
    /// </summary>
    public void ShowPanel(Template? panelPrefab)
    {
        if (activePanel is not null && activePanel.IsAlive)
        {
            activePanel.Hide();
        }
        activePanel = null;
        if (panelPrefab is not null && panelsRoot is not null)
        {
            var panel = panelPrefab.Instantiate(panelsRoot);
            activePanel = panel.GetComponent<LobbyTabPanel>();
            if (activePanel is null)
            {
                // Without the panel component nothing would ever fade this copy out: it would stay over every later panel.
                Logger.Error($"Lobby panel template \"{panelPrefab.ResourcePath}\" has no LobbyTabPanel on its root object.");
                EngineObject.Destroy(panel);
            }
        }
    }

    public void ShowUpgradeTutorial() => ShowHint(upgrageButtonHint);

    public void ShowTalentsTutorial() => ShowHint(talentsButtonHint);

    public void OnSettingsButtonClicked() => UIController.Instance?.ShowPopup<SettingsPopup>(null, null);

    private void ResumeInterruptedMatch()
    {
        var parameters = Global.GeneralParameters;
        var progress = PlayerProgress.Instance;
        if (parameters is null || progress is null || !parameters.SaveLevelProgress)
        {
            return;
        }
        var level = progress.LevelProgress;
        // Both values must point to a started match: age 0 with wave 1 resumes, while age 2 with
        // wave 0 does not.
        if (level.AgeIndex < 0 || level.Wave <= 0)
        {
            return;
        }
        if (parameters.ShowContinuePopup)
        {
            WindowsByName.ShowPopup("ContinueLevelPopup");
        }
        else
        {
            GameController.Instance?.StartLevel();
        }
    }

    private void HideHints()
    {
        upgrageButtonHint?.SetActive(false);
        talentsButtonHint?.SetActive(false);
    }

    private static void ShowHint(SceneObject? hint)
    {
        if (hint is null)
        {
            return;
        }
        hint.SetActive(true);
        var t = hint.Transform;
        // The current scale becomes the tween's target, so it is read before being zeroed. A hint
        // that already stands at zero would grow from zero to zero and stay invisible, hence the
        // fallback to one.
        var scale = t.LocalScale == Vector3.Zero ? Vector3.One : t.LocalScale;
        t.LocalScale = Vector3.Zero;
        Tween.Scale(t, scale, HintAppearDuration).SetEase(Ease.OutBack).SetUpdate(true);
    }
}
