using System.Globalization;
using System.Text.Json.Nodes;
using Tarnholm.Contract;
using Tarnholm.Platform.Cloud;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.Storage;

// Writes an increasing counter into its player's record until it is killed, printing each value only
// after the write's task has completed. The crash-safety test kills it and checks what survived.
// Arguments: data folder, e-mail, password, PBKDF2 iterations.
if (args.Length != 4)
{
    Console.Error.WriteLine("usage: Tarnholm.StoreWriter DATA_DIR EMAIL PASSWORD ITERATIONS");
    return 2;
}

var paths = DataPaths.UnderRoot(args[0]);
var options = new SqliteCloudOptions { PasswordIterations = int.Parse(args[3], CultureInfo.InvariantCulture) };
using var log = new FileLog(paths.LogFile, echoToConsole: false);
await using var store = SqliteCloudStore.Open(paths, log, options);
AuthUser user;
try
{
    user = await store.SignInWithEmailAndPasswordAsync(args[1], args[2]);
}
catch (AuthException ex) when (ex.Error == AuthError.UserNotFound)
{
    user = await store.CreateUserWithEmailAndPasswordAsync(args[1], args[2], "Writer");
}

// A writer started again after a kill carries on from what survived.
var stored = await store.GetJsonAsync($"users/{user.UserId}/progress/counter");
var first = stored is null ? 1L : long.Parse(stored, CultureInfo.InvariantCulture) + 1;

// Padding makes each record large enough to span several database pages, so a torn write would show.
var padding = new string('x', 6000);
var output = Console.Out;
output.WriteLine("ready");
output.Flush();
for (var counter = first; ; counter++)
{
    await store.SetValueAsync(
        $"users/{user.UserId}/progress",
        new JsonObject { ["counter"] = counter, ["padding"] = padding, ["items"] = new JsonArray(counter, counter + 1) });
    output.WriteLine(counter.ToString(CultureInfo.InvariantCulture));
    output.Flush();
}
