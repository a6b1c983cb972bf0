using System.Collections;
using Korvane.Engine;

namespace Korvane.UI;

/// <summary>Pops a message in once shown, keeps it for 1.25 s of game time, pops it out and closes.</summary>
public sealed class ClearScreen : UIScreenBase
{
    [DesignerField]
    internal Transform? pivot;

    protected override void OnCreate()
    {
        base.OnCreate();
        pivot?.SceneObject.SetActive(false);
    }

    public override void OnShown()
    {
        base.OnShown();
        StartRoutine(PlayMessage());
    }

    private IEnumerator PlayMessage()
    {
        if (pivot is null)
        {
            Hide();
            yield break;
        }
        pivot.SceneObject.SetActive(true);
        pivot.ScaleAppear(0.25f, null, Ease.OutBack);
        yield return new WaitForSeconds(1.25f);
        pivot.ScaleDisappear(0.25f, true, () =>
        {
            pivot.SceneObject.SetActive(false);
            Hide();
        }, 0, Ease.InBack);
    }
}
