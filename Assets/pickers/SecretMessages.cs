/*
 * Steps a counter on the game controller through its messages, one per press, and shows each in a
 * popup; first reaching the last entry pays five gems.
 */
namespace Vornak.Game;

/// <summary>The walk through the secret messages that secret character and theme buttons share.</summary>
static class SecretMessages
{
    public static void ShowNext(gameController gc)
    {
        var messages = gc.secretMessages;
        gc.secretMsgCount += 1;
        if (gc.secretMsgCount > messages.Length - 1) gc.secretMsgCount = 0;
        else if (gc.secretMsgCount == messages.Length - 1 && !gc.settings[SettingIds.SecretsRead])
        {
            gc.settings[SettingIds.SecretsRead] = true;
            gc.addGems(5);
        }
        // Once all are read, an entry equal to the first restarts the walk here, so the same text
        // does not come up twice when the counter wraps.
        if (gc.settings[SettingIds.SecretsRead] && gc.secretMsgCount > 0 && messages[gc.secretMsgCount] == messages[0]) gc.secretMsgCount = 0;
        gc.showPopup(PopupKinds.Info, gc.titleText[0], messages[gc.secretMsgCount], ConfirmActions.None, 0, false);
    }
}
