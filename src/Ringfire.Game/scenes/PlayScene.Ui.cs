using System.Collections;
using Ringfire.Engine;

namespace Ringfire.Game;

/// <summary>Where the stage meets the HUD and the stage popups.</summary>
public sealed partial class PlayScene
{
    public const float READY_SECONDS = 1f;

    private void InitializeHud(int stage)
    {
    }

    private void ShowHud(bool on)
    {
    }

    private void ExitToPause()
    {
    }

    private void OpenStageReady(int stage) => StartCoroutine(ReadyCard());

    private IEnumerator ReadyCard()
    {
        yield return new WaitForSeconds(READY_SECONDS);
        StartStage();
    }

    private void OpenRevive(PopupCallbackResult callback) => callback(false, 0);

    private void OpenResult(bool win, float percent, PopupCallback close) => close(true);
}
