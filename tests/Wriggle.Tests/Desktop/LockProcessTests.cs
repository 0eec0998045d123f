/*
 * Runs the real game as separate processes against one data folder and checks which of them may
 * use it. Each test puts something at the path of the lock file first: a folder, a leftover file,
 * or a file with tight mode bits. Exit code 4 with a single error line means the game refused the
 * folder, and 0 means it ran through. xUnit builds a new object for each case, so each gets a
 * folder of its own, which Dispose deletes.
 */
using System.Diagnostics;

namespace Wriggle.Tests.Desktop;

/// <summary>The one-copy lock of the data folder, with real processes: a lock of the system, not a file being there.</summary>
public sealed class LockProcessTests : IDisposable
{
    readonly string dir = GameProcess.NewFolder("lock");

    public void Dispose() => GameProcess.DeleteFolder(dir);

    string LockFile => Path.Combine(dir, "wriggle.lock");

    [Fact]
    public void A_folder_named_like_the_lock_file_is_one_line_and_exit_4_and_nothing_is_saved()
    {
        // This creates the data folder on the way, as the parent of the folder standing in the
        // lock file's place.
        Directory.CreateDirectory(LockFile);
        var r = GameProcess.Run(["--headless", "--autoplay", "--frames", "300", "--data-dir", dir]);
        Assert.Equal(4, r.code);
        var line = Assert.Single(r.ErrorLines);
        Assert.Contains("wriggle.lock", line);
        Assert.Contains("--data-dir", line);
        Assert.False(File.Exists(Path.Combine(dir, "prefs.json")));
    }

    [Fact]
    public void A_lock_file_left_by_a_copy_that_died_does_not_hold_the_folder()
    {
        Directory.CreateDirectory(dir);
        // The file is there but no process holds it, so its mere presence must not refuse the run.
        File.WriteAllText(LockFile, "999999\n");
        var r = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", dir]);
        Assert.True(r.code == 0, r.ToString());
    }

    /// <summary>Another user's lock file in a folder everyone may write: read-only, or not even readable.</summary>
    [RefusableTheory, System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    [InlineData("444", true)]
    [InlineData("000", false)]
    public void Another_users_lock_file_still_locks_or_is_refused_in_one_line(string mode, bool readable)
    {
        // The attribute skips the theory when this is null or empty, hence the "!".
        var runAs = GameProcess.Unprivileged()!;
        Directory.CreateDirectory(dir);
        // These bits are octal 777: the other user has to write saves into a folder that this user
        // made.
        File.SetUnixFileMode(dir, (UnixFileMode)0b111_111_111);
        File.WriteAllText(LockFile, "1\n");
        // Read in base 8, "444" gives everyone reading and nobody writing, and "000" gives
        // nothing.
        File.SetUnixFileMode(LockFile, (UnixFileMode)Convert.ToInt32(mode, 8));
        string[] args = ["--headless", "--autoplay", "--seconds", "3000", "--data-dir", dir];
        if (!readable)
        {
            var r = GameProcess.Run(args, runAs: runAs);
            Assert.Equal(4, r.code);
            Assert.Contains("wriggle.lock", Assert.Single(r.ErrorLines));
            return;
        }
        using var first = Process.Start(GameProcess.Info(args, runAs: runAs))!;
        // Empty handlers keep both pipes drained; a full pipe would block the long run before it
        // saved.
        first.OutputDataReceived += (_, _) => { };
        first.ErrorDataReceived += (_, _) => { };
        first.BeginOutputReadLine();
        first.BeginErrorReadLine();
        try
        {
            // Waiting for the first save keeps the two copies from racing for the lock.
            GameProcessTests.WaitFor(() => File.Exists(Path.Combine(dir, "prefs.json")), first, "the first copy saves");
            var second = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", dir], runAs: runAs);
            Assert.Equal(4, second.code);
            Assert.Contains("another copy of the game", Assert.Single(second.ErrorLines));
        }
        finally { first.Kill(entireProcessTree: true); }
        // Kill does not wait for the end, and the folder is deleted next.
        first.WaitForExit();
    }
}

sealed class RefusableTheoryAttribute : TheoryAttribute
{
    public RefusableTheoryAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "file modes are a Unix matter";
        else if (GameProcess.Unprivileged() is not { Length: > 0 }) Skip = "needs a root test run with setpriv, to play another user";
    }
}
