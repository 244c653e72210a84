/*
 * Opens the replay behind a clicked board line, reporting progress and failure through the one
 * message label the caller passes in. A replay kept on this computer wins over one on the server
 * and opens straight away; otherwise the battle is fetched and the viewer opened when the answer
 * arrives.
 */
using Tarnholm.Game.Battle.Replay;
using Tarnholm.Platform.Cloud;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Timing;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Menu.Boards;

/// <summary>Watch on a board's line: its kept replay opened at once, or its verified battle downloaded first.</summary>
internal static class BoardWatch
{
    public const string DownloadingText = "Downloading the battle…";
    public const string GoneText = "This battle's replay is not on the server.";

    public static void Watch(Component owner, BoardRow row, IBattleBoards? boards, Text message)
    {
        MenuSounds.Click(owner.World);
        // Resets the colour that an earlier failure may have left on the label.
        message.Color = Look.Muted;
        message.Value = "";
        if (row.LocalReplay is { } name)
        {
            Opened(ReplayViewer.Open(owner.World, name), message);
            return;
        }

        if (row.Battle is not { } battle || boards is null) return;
        message.Value = DownloadingText;
        owner.Then(
            () => boards.ReplayAsync(battle),
            answer =>
            {
                // The label's text doubles as the download's marker: if it has changed since, as
                // when a kept replay was opened meanwhile, this late answer is dropped.
                if (message.Value != DownloadingText) return;
                message.Value = "";
                if (!answer.IsCompletedSuccessfully)
                {
                    Failed(message, "The battle could not be downloaded: " + ServerCalls.Problem(answer) + ".");
                }
                else if (answer.CompletedResult() is not { } file)
                {
                    // A call that succeeded without a file is reported as a replay the server does
                    // not have.
                    Failed(message, GoneText);
                }
                else
                {
                    Opened(ReplayViewer.Open(owner.World, file), message);
                }
            });
    }

    private static void Opened(ReplayViewer viewer, Text message)
    {
        // The viewer shows the reason too; the board keeps it after the viewer is closed.
        if (viewer.Refusal is { } reason) Failed(message, "Cannot show this replay: " + reason + ".");
    }

    private static void Failed(Text message, string text)
    {
        message.Color = Look.Failure;
        message.Value = text;
    }
}
