using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Tweening;
using Restfield.Engine.UI;

namespace Restfield.Game;

// Office panels and the day/night switch of the HUD.
public partial class Panel_Game
{
    public List<Component> PanelBossOfficeList = new(), PanelStaffOfficeList = new();

    public void OpenPanelBossOffice() => OpenOffice(PanelBossOffice, PanelBossOfficeList);
    public void OpenPanelStaffOffice() => OpenOffice(PanelStaffOffice, PanelStaffOfficeList);

    void OpenOffice(GameObject panel, List<Component> buttons)
    {
        PlayButtonAudio();
        panel?.SetActive(true);
        foreach (var b in buttons) (b as IOfficeButton)?.Init();
        var gm = GameManager.Instance;
        gm?.M_GameData?.SaveData(gm.sceneType);
    }

    /// <summary>The stick is dead during the fade; the night controller reconnects it when the view opens.</summary>
    public void OpenNightModeLogic()
    {
        RemoveEventListener();
        var gm = GameManager.Instance;
        gm?.m_CameraFadeInOut?.FadeIn(() => GameManager.Instance?.m_NightModeLogic?.OpenNightMode());
    }

    public void OpenDayTimeModeLogic()
    {
        RemoveEventListener();
        var gm = GameManager.Instance;
        gm?.m_CameraFadeInOut?.FadeIn(() => GameManager.Instance?.m_NightModeLogic?.OpenDayTimeMode());
    }

    public void OpenNightMode()
    {
        // The offline income is paid when the dialog opens; one still up is only in the way of the fight.
        BalancePanel?.SetActive(false);
        // The task list draws over the HUD, outside the day group, so the day's end closes it here.
        transform.Find(TaskButton.TaskListPath)?.gameObject.SetActive(false);
        // A map switch mid-fight would drop the night unsettled and come back to empty cemeteries.
        m_WorldButton?.SetActive(false);
        m_WorldMap?.SetActive(false);
        m_DayTimeMode?.SetActive(false);
        m_NightMode?.SetActive(true);
    }

    public void OpenDayTimeMode()
    {
        var button = m_DarkModeButton?.GetComponent<Button>();
        if (button != null) button.interactable = true;
        m_NightMode?.SetActive(false);
        m_DayTimeMode?.SetActive(true);
        if (Data is { } d) m_WorldButton?.SetActive(WorldButtonDue(d));
    }

    /// <summary>Slides the night-mode button to the right edge of the screen (day play only), keeping the margin it
    /// keeps on the left; once there it holds on to the right edge, so a resize keeps it in the window.</summary>
    public void MoveNightModeBtn()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.M_GameState != GameState.INGAME || m_DarkModeButton == null) return;
        var b = m_DarkModeButton;
        var parent = b.parentRect;
        if (parent == null || b.anchorMin.X > 0f) return; // already at the right
        float margin = b.anchoredPosition.X;
        float end = parent.rect.width - b.rect.width - margin;
        Tweens.To(b, () => b.anchoredPosition.X, x => { var p = b.anchoredPosition; p.X = x; b.anchoredPosition = p; }, end, 1f)
            .SetEase(Ease.Default)
            .OnComplete(() =>
            {
                if (!b.IsAlive) return;
                var y = b.anchoredPosition.Y;
                b.Place(new Vector2(1f, b.anchorMin.Y), new Vector2(1f, b.pivot.Y), new Vector2(-margin, y), b.sizeDelta);
            });
    }

    public void BtnSwitchWeapons() => CharacterManager.Instance?.Player?.BtnSwitchWeapons();
    public void BtnAddMonster(int num) => GameManager.Instance?.m_NightModeLogic?.BtnAddMonster(num);
}

/// <summary>An upgrade button of an office panel: recomputes its level, price and state.</summary>
public interface IOfficeButton
{
    void Init();
}
