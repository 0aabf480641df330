/*
 * Checks the file layer under saved data: DataFiles for atomic writes and guarded reads, and
 * DataFolderLock for keeping a second game out of a folder. Each test works in its own temporary
 * folder with real links, pipes and parallel writers, because the rules concern what the file
 * system does. TryAcquire has three outcomes that the lock tests tell apart: a held lock, null
 * with an error when the folder is refused, and an unheld lock with a note when locking is
 * impossible there.
 */
using System.Diagnostics;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class DataFilesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("engine-files-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_write_never_goes_through_a_link_planted_at_a_temporary_name()
    {
        var target = Path.Combine(folder, "data.json");
        var victim = Path.Combine(folder, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // The link sits at the obvious temporary name. Opening that name for writing would follow
        // it and overwrite victim.txt.
        File.CreateSymbolicLink(target + ".tmp", victim);

        Assert.True(DataFiles.TryWriteAtomic(target, "{\"coin\":1}", out var error), error);

        Assert.Equal("keep me", File.ReadAllText(victim));
        // The target must be a file of its own; renaming the planted link into place would leave a
        // link here.
        Assert.Null(new FileInfo(target).LinkTarget);
        Assert.Equal("{\"coin\":1}", File.ReadAllText(target));
    }

    [Fact]
    public async Task Writers_on_one_file_each_use_their_own_temporary_file_and_leave_a_whole_text()
    {
        var target = Path.Combine(folder, "data.json");
        // Each text is unique and over 2000 characters long, so a torn or mixed file cannot equal
        // any of them.
        var texts = Enumerable.Range(0, 8).Select(i => $"{{\"writer\":{i},\"pad\":\"{new string('x', 2000)}\"}}").ToArray();
        var failures = new List<string>();
        var seen = new HashSet<string>();
        using var done = new CancellationTokenSource();
        var reader = Task.Run(() =>
        {
            while (!done.IsCancellationRequested)
            {
                // Null is expected until the first write lands, so only texts that were really
                // read are collected.
                var text = DataFiles.TryRead(target, out _);
                if (text != null)
                {
                    lock (seen)
                    {
                        seen.Add(text);
                    }
                }
            }
        });

        // Up to eight writers make 60 writes each, 480 in all, on the same target while the reader
        // polls it.
        Parallel.For(0, texts.Length, new ParallelOptions { MaxDegreeOfParallelism = texts.Length }, i =>
        {
            for (int n = 0; n < 60; n++)
            {
                if (!DataFiles.TryWriteAtomic(target, texts[i], out var error))
                {
                    lock (failures)
                    {
                        failures.Add(error ?? "?");
                    }
                }
            }
        });
        // The reader loops until it is cancelled, so this has to precede the await. Once the await
        // returns, nothing else touches the set of seen texts.
        done.Cancel();
        await reader;

        Assert.Empty(failures);
        Assert.All(seen, text => Assert.Contains(text, texts));
        Assert.Contains(File.ReadAllText(target), texts);
        // The target is the only file left, so each writer has cleaned up its temporary file.
        Assert.Equal(new[] { target }, Directory.GetFiles(folder));
    }

    [Fact]
    public void Only_a_regular_file_is_read_and_a_pipe_does_not_block()
    {
        var pipe = Path.Combine(folder, "data.json");
        using (var mk = Process.Start("mkfifo", pipe))
        {
            mk.WaitForExit();
        }

        Assert.False(DataFiles.IsRegularFile(pipe));
        // Opening a pipe for reading normally waits for a writer, and there is none. The kind of
        // file must be found out without such a wait, or this call would hang.
        Assert.Null(DataFiles.TryRead(pipe, out var error));
        Assert.Equal("not a regular file", error);
        Assert.Null(DataFiles.TryRead(folder, out _));

        var file = Path.Combine(folder, "plain.json");
        File.WriteAllText(file, "{}");
        var link = Path.Combine(folder, "link.json");
        File.CreateSymbolicLink(link, file);
        Assert.True(DataFiles.IsRegularFile(file));
        // A link is followed when it leads to a regular file; only the kind of file at its end
        // matters.
        Assert.Equal("{}", DataFiles.TryRead(link, out _));
    }

    [Fact]
    public void A_data_folder_is_locked_by_one_game_at_a_time()
    {
        using (var first = DataFolderLock.TryAcquire(folder, out var error))
        {
            Assert.Null(error);
            Assert.True(first!.IsHeld);

            // The lock counts even within one process. The refusal is a single line naming the
            // folder.
            Assert.Null(DataFolderLock.TryAcquire(folder, out var second));
            Assert.Contains(folder, second, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', second!);
        }

        // Leaving the block above disposed the first lock, which must free the folder for the next
        // caller.
        using var again = DataFolderLock.TryAcquire(folder, out var later);
        Assert.Null(later);
        Assert.True(again!.IsHeld);
    }

    [Fact]
    public void A_folder_that_cannot_hold_a_lock_is_not_taken_for_a_running_game()
    {
        // A file where the folder should be: nothing can be created under it.
        var notAFolder = Path.Combine(folder, "file");
        File.WriteAllText(notAFolder, "x");

        using var held = DataFolderLock.TryAcquire(notAFolder, out var error);
        // No error, because nobody else holds the folder. The caller gets an object with IsHeld
        // false and the reason in Note, so it can tell this from a running game.
        Assert.Null(error);
        Assert.False(held!.IsHeld);
        Assert.NotNull(held.Note);
    }

    [Fact]
    public void A_lock_file_the_game_never_made_is_refused_like_a_second_game()
    {
        var elsewhere = Path.Combine(folder, "elsewhere.txt");
        var save = Path.Combine(folder, "save.json");
        File.WriteAllText(save, "{\"coin\":5}");
        // Each entry plants something other than a plain file at the lock's path, in a folder of
        // its own so that the cases cannot affect each other.
        var places = new Dictionary<string, Action<string>>
        {
            ["a folder"] = lockPath => Directory.CreateDirectory(lockPath),
            ["a link"] = lockPath => File.CreateSymbolicLink(lockPath, elsewhere),
            ["a link to the save"] = lockPath => File.CreateSymbolicLink(lockPath, save),
            ["a link to a folder"] = lockPath => Directory.CreateSymbolicLink(lockPath, folder),
        };
        foreach (var (what, plant) in places)
        {
            var place = Directory.CreateDirectory(Path.Combine(folder, what.Replace(' ', '-'))).FullName;
            plant(Path.Combine(place, DataFolderLock.FILE_NAME));

            Assert.Null(DataFolderLock.TryAcquire(place, out var error));
            Assert.Contains("not the game's lock file", error, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', error!);
        }

        // Opening the dangling link to create a lock would have made this file, and opening the
        // link to the save could have emptied it.
        Assert.False(File.Exists(elsewhere));
        Assert.Equal("{\"coin\":5}", File.ReadAllText(save));
    }
}
