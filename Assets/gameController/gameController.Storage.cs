using System.Collections.Concurrent;

namespace Vornak.Game;

/// <summary>Faults of the save file and its folder that the player has to know of.</summary>
public enum storageNotice { repaired, setAside, cannotOpen, saveFailed, readOnly, desktopReset, controlsReset }

// Telling the player about the save file: each fault once a session, as a dialog between runs.
public sealed partial class gameController
{
    /// <summary>Title and message entries of each notice, in the order of <see cref="storageNotice"/>.</summary>
    static readonly (int title, int message)[] storageTexts = { (19, 39), (20, 40), (21, 41), (21, 42), (21, 43), (23, 45), (24, 46) };

    readonly List<(string title, string message)> storageQueue = new();

    /// <summary>What the writer's thread has to say about the saves (an error, or a warning), for the main thread to log and tell.</summary>
    public readonly ConcurrentQueue<(bool error, string message)> writeReports = new();

    /// <summary>Logs the writer's reports; a failed save is also told.</summary>
    void takeWriteReports()
    {
        while (writeReports.TryDequeue(out var r))
        {
            if (!r.error)
            {
                log.Warn(r.message);
                continue;
            }
            log.Error(r.message);
            tellStorage(storageNotice.saveFailed);
        }
    }
    readonly HashSet<storageNotice> storageTold = new();

    /// <summary>Queues the notice of a fault once; of the ones that say saves fail, only the first.</summary>
    public void tellStorage(storageNotice kind, params string[] values)
    {
        if (savesFail(kind) && storageTold.Any(savesFail)) return;
        if (!storageTold.Add(kind)) return;
        var (t, m) = storageTexts[(int)kind];
        storageQueue.Add((titleText[t], charButton.Fill(messageText[m], values)));
    }

    static bool savesFail(storageNotice k) => k is storageNotice.cannotOpen or storageNotice.readOnly or storageNotice.saveFailed;

    /// <summary>True while a notice waits for the dialog.</summary>
    public bool storageNoticeWaiting => storageQueue.Count > 0;

    /// <summary>One waiting notice at a time, when no dialog is open and no run is on screen.</summary>
    void showStorageNotice()
    {
        if (!writeReports.IsEmpty) takeWriteReports();
        if (storageQueue.Count == 0 || popupType != PopupKinds.None || menu == Menus.InRun) return;
        var (title, message) = storageQueue[0];
        storageQueue.RemoveAt(0);
        log.Info($"storage notice shown: {title}: {message}");
        showPopup(PopupKinds.Info, title, message, ConfirmActions.None, 0, true);
    }
}
