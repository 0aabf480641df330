/*
 * Searches the repository's files for lines that git writes around a merge conflict and reports
 * each as file, line and text. The root is found by walking up from the test binaries to the
 * solution file. The file list comes from git, or from the disk when git gives none, and files
 * holding a zero byte are skipped as binary.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace BossIsland.Tests.Repository;

/// <summary>A merge that left conflict markers behind fails the test run before it can land.</summary>
public partial class ConflictMarkerTests
{
    // The lines git writes around a conflict (the base section too, in the diff3 style).
    [GeneratedRegex(@"^(<<<<<<< |\|\|\|\|\|\|\| |=======$|>>>>>>> )", RegexOptions.Multiline)]
    private static partial Regex MarkerLine();

    [Fact]
    public void No_tracked_text_file_holds_a_conflict_marker_line()
    {
        var root = RepositoryRoot();
        var found = new List<string>();
        foreach (var file in TrackedFiles(root))
        {
            var path = Path.Combine(root, file);
            // The git index can still name a file that has been deleted from the working tree.
            if (!File.Exists(path))
            {
                continue;
            }

            var bytes = File.ReadAllBytes(path);
            if (Array.IndexOf(bytes, (byte)0) >= 0)
            {
                continue; // not text
            }

            // In .NET, $ matches only before \n, so a carriage return left at the line's end would
            // hide the ======= marker.
            var text = System.Text.Encoding.UTF8.GetString(bytes).Replace("\r\n", "\n", StringComparison.Ordinal);
            foreach (Match m in MarkerLine().Matches(text))
            {
                int line = 1 + text.AsSpan(0, m.Index).Count('\n');
                found.Add($"{file}:{line}: {m.Value.Trim()}");
            }
        }

        Assert.True(found.Count == 0, "conflict markers left by a merge:\n" + string.Join("\n", found));
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "BossIsland.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The repository root (BossIsland.slnx) is not above " + AppContext.BaseDirectory);
    }

    // The files git tracks; without git (a source archive), every file outside the build folders.
    private static IEnumerable<string> TrackedFiles(string root)
    {
        var listed = GitListFiles(root);
        if (listed != null)
        {
            return listed;
        }

        return Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f))
            .Where(f => !f.Split(Path.DirectorySeparatorChar).Any(part => part is ".git" or "bin" or "obj"));
    }

    private static List<string>? GitListFiles(string root)
    {
        try
        {
            // With -z the paths are separated by zero characters and not quoted, so spaces and
            // non-ASCII names come through intact.
            var start = new ProcessStartInfo("git", "ls-files -z")
            {
                WorkingDirectory = root,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            using var git = Process.Start(start);
            if (git == null)
            {
                return null;
            }

            // The output is read to its end before waiting; git could otherwise block on a full
            // pipe and never exit.
            var output = git.StandardOutput.ReadToEnd();
            git.WaitForExit();
            return git.ExitCode == 0 ? output.Split('\0', StringSplitOptions.RemoveEmptyEntries).ToList() : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the git program cannot be found or started; null
            // sends the caller to the disk listing.
            return null;
        }
    }
}
