/*
 * Connects the switches and buttons of the settings window to the game's managers. OnInit attaches
 * the handlers, which write each switch change straight to the audio setting manager; OnOpen
 * copies the manager's states back into the switches. The restart button only opens a
 * confirmation, whose callback deletes the save and then restarts the app.
 */
using Orvco.UI;
using OrvGame.Runtime;
using Platform;
using Log = Platform.Log;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>The settings window: music and sound switches, and the restart of life behind a confirmation.</summary>
public sealed class UISettingForm : DefaultPanel
{
    private Toggle? soundOnOff;
    private Toggle? musicOnOff;
    private Button? reStartGame;
    private Button? close;

    /// <summary>The confirmation the restart button asks for.</summary>
    public static TipsParams RestartDialog(Action<object> onConfirm) => new()
    {
        Mode = 3,
        Title = "人生抉择",
        Message = "重启人生你的所有资产,金钱,地位,称号都将清空!",
        Tips = "请慎重选择!!",
        ConfirmText = "重启人生",
        CancelText = "返回游戏",
        OnClickConfirm = onConfirm,
    };

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        close?.Clicked.Add(() =>
        {
            Engine.Audio.Play("UI_CloseForm");
            UIManager.Instance?.CloseUIForm(UIPanelType.UISettingForm);
        });
        soundOnOff?.Changed.Add(on =>
        {
            Engine.Audio.Play("UI_ClickButton");
            if (GameManager.audioSettingManager is { } audio)
            {
                audio.SoundState = on;
            }
        });
        musicOnOff?.Changed.Add(on =>
        {
            Engine.Audio.Play("UI_ClickButton");
            if (GameManager.audioSettingManager is { } audio)
            {
                audio.MusicState = on;
            }
        });
        reStartGame?.Clicked.Add(() =>
        {
            Engine.Audio.Play("UI_ClickButton");
            // Nothing is deleted at this point: Restart runs only when the dialog invokes this
            // callback.
            UIDataManager.OpenTipsForm(RestartDialog(_ => Restart()));
        });
    }

    public override void OnOpen(object? data)
    {
        base.OnOpen(data);
        // Refreshed at each opening, so the switches show the manager's current states; without a
        // manager they are left as they were.
        if (GameManager.audioSettingManager is { } audio)
        {
            if (soundOnOff != null)
            {
                soundOnOff.IsOn = audio.SoundState;
            }

            if (musicOnOff != null)
            {
                musicOnOff.IsOn = audio.MusicState;
            }
        }
    }

    /// <summary>Ends the app without saving again; a host that can start it again does, on the new life.</summary>
    public void RestartOrKillApp() => Engine.App.Restart();

    private void Restart()
    {
        Log.Info("OnClickConfirm");
        // Deletion has to precede the restart, or the app would start again on the old save.
        // Without a manager the error is logged and the restart still goes ahead.
        if (GameManager.persistentDataManager is { } saves)
        {
            saves.Delete();
        }
        else
        {
            Log.Error("没有存档管理器，存档无法删除");
        }

        // In the editor the save is deleted but the app keeps running.
        if (Engine.App.IsEditor)
        {
            return;
        }

        RestartOrKillApp();
    }
}
