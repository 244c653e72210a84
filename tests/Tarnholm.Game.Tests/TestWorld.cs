using Tarnholm.Platform.Input;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Tests;

/// <summary>
/// What every test world shares: running code as the game thread does, stepping frames, typing and key taps, and
/// a temporary data folder that goes at the end when the world made it.
/// </summary>
internal abstract class TestWorld : IDisposable
{
    private string? folderToRemove;

    public abstract World World { get; }

    public string? SceneName => World.Scenes.ActiveScene?.Name;

    /// <summary>Runs game code as the game thread would: this world current, its continuations queued to its frames.</summary>
    public T Run<T>(Func<T> action)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(World.MainThread);
        World.MakeCurrent();
        try
        {
            return action();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    public void Run(Action action) => Run(() =>
    {
        action();
        return 0;
    });

    public void Steps(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step();
        }
    }

    /// <summary>Steps frames until the condition holds; the store works on its own thread, so frames may pass idle.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 20000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }

            World.Step();
            if (!condition())
            {
                Thread.Sleep(i < 100 ? 0 : 1);
            }
        }

        Assert.Fail($"the condition did not hold within {maxFrames} frames");
    }

    public void Type(InputField field, string text)
    {
        Run(() => field.Select());
        World.Input.TypeText(text);
        World.Step();
    }

    public void Tap(Key key)
    {
        World.Input.TapKey(key);
        World.Step();
    }

    public void Dispose()
    {
        Release();
        if (folderToRemove is null)
        {
            return;
        }

        try
        {
            Directory.Delete(folderToRemove, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The given data folder, or a new temporary one that <see cref="Dispose"/> removes.</summary>
    protected string DataFolder(string? folder)
    {
        var path = folder ?? Path.Combine(Path.GetTempPath(), "tarnholm-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        folderToRemove = folder is null ? path : null;
        return path;
    }

    /// <summary>Closes what the world opened (stores, clients) before its folder goes.</summary>
    protected virtual void Release()
    {
    }
}
