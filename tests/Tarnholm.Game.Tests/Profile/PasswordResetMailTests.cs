/*
 * Sends a password reset through a real SQLite store in a temporary folder and reads the message
 * it leaves in the outbox, checking the game's wording and the code.
 */
using Tarnholm.Contract;
using Tarnholm.Game.Profile;
using Tarnholm.Platform.Cloud;
using Tarnholm.Platform.Services;

namespace Tarnholm.Game.Tests.Profile;

public class PasswordResetMailTests
{
    [Fact]
    public async Task The_reset_message_speaks_in_the_games_name_with_the_stores_code()
    {
        // A fresh name for each run keeps the outbox free of other messages, which the single-file
        // check relies on.
        var folder = Path.Combine(Path.GetTempPath(), "tarnholm-game-tests", Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            var outbox = Path.Combine(folder, "outbox");
            var options = new SqliteCloudOptions { PasswordIterations = ProfileWorld.FastIterations, ResetText = PasswordResetMail.Text };
            await using (var store = SqliteCloudStore.Open(Path.Combine(folder, "cloud.db"), outbox, new MemoryLog(), options))
            {
                await store.CreateUserWithEmailAndPasswordAsync("ann@example.com", "secret-pw");
                // Signing out first makes the request come from someone who is not signed in.
                store.SignOut();
                await store.SendPasswordResetEmailAsync("ann@example.com");
            }

            var text = File.ReadAllText(Assert.Single(Directory.GetFiles(outbox))).ReplaceLineEndings("\n");
            Assert.Contains("\nSubject: Reset your Tarnholm password\n", text, StringComparison.Ordinal);
            Assert.Contains("\n\nSomeone asked to reset the password of your Tarnholm account.\nTo choose a new password, enter this code in the game:\n\n    ", text, StringComparison.Ordinal);
            // Exactly one line may look like a code: 24 ASCII letters or digits once the indent is
            // trimmed.
            Assert.Single(text.Split('\n'), l => l.Trim().Length == 24 && l.Trim().All(char.IsAsciiLetterOrDigit));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
