/*
 * Checks where ContentFolder.Find looks for the content folder, given the program's directory:
 * beside the program first, then in a repository checkout above it, and otherwise it throws
 * RunFailureException. Three tests call Find on small directory trees built by Tree.Make, whose
 * two flags decide which candidates exist. The remaining one copies the build output to a
 * temporary directory and runs that copy as a process, first with its content and then without it.
 */
using App.Hosting;

namespace App.Tests;

public sealed class ContentFolderTests
{
    [Fact]
    public void The_content_beside_the_program_is_taken_before_the_checkouts()
    {
        // Both root/content and root/app/bin/content exist here, so the result shows which one
        // wins and not just that one was found.
        Tree tree = Tree.Make(marker: true, besideProgram: true);
        Assert.Equal(Path.Combine(tree.Program, "content"), ContentFolder.Find(tree.Program));
    }

    [Fact]
    public void Without_content_beside_it_a_program_built_in_a_checkout_takes_the_checkouts()
    {
        Tree tree = Tree.Make(marker: true, besideProgram: false);
        Assert.Equal(Path.Combine(tree.Root, "content"), ContentFolder.Find(tree.Program));
    }

    [Fact]
    public void A_content_folder_above_a_program_outside_a_checkout_is_not_taken_and_the_error_says_where_it_looked()
    {
        // Tree.Make creates root/content whatever its flags, so only the absent OxygenDash.slnx
        // keeps that folder from being taken.
        Tree tree = Tree.Make(marker: false, besideProgram: false);
        var e = Assert.Throws<RunFailureException>(() => ContentFolder.Find(tree.Program));
        Assert.Contains(Path.Combine(tree.Program, "content"), e.Message);
        Assert.Contains($"above {tree.Program}", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void The_built_program_carries_its_content_and_runs_from_a_copy_anywhere()
    {
        // Checked before the copy is made, so a build without content fails with its own message
        // instead of as a failed run.
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "content", "levels", "levels.json")), "the build output has no content folder");

        string copy = AppProcess.TempDirectory();
        try
        {
            CopyDirectory(AppContext.BaseDirectory, copy);
            string dll = Path.Combine(copy, "app.dll");
            AppProcess.Result run = AppProcess.Run(["--headless", "--frames", "60", "--data-dir", Path.Combine(copy, "data")], dll: dll);
            Assert.True(run.ExitCode == 0, run.StandardError);
            Assert.Contains("\"frames\":60", run.StandardOutput);

            // The same copy runs again with only its content removed, so the change from exit 0 to
            // exit 1 comes from that folder.
            Directory.Delete(Path.Combine(copy, "content"), recursive: true);
            AppProcess.Result missing = AppProcess.Run(["--headless", "--frames", "60", "--data-dir", Path.Combine(copy, "data")], dll: dll);
            Assert.Equal(1, missing.ExitCode);
            // The message is compared whole, which works only while no directory above the copy
            // holds OxygenDash.slnx; a temporary directory inside a checkout would break this.
            Assert.Equal(
                $"app: no content folder: looked for {Path.Combine(copy, "content")} beside the program, then for a repository checkout (OxygenDash.slnx) above {copy}",
                missing.StandardError.Trim());
        }
        finally
        {
            Directory.Delete(copy, recursive: true); // a whole build output
        }
    }

    private static void CopyDirectory(string from, string to)
    {
        // Directories are made first because File.Copy does not create missing parents. File.Copy
        // also throws when the target file exists, so the destination must not already hold these
        // files.
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }

    // root/[OxygenDash.slnx] root/content/ root/app/bin/[content/]: a checkout with a build in it, or a copy outside one.
    private sealed record Tree(string Root, string Program)
    {
        public static Tree Make(bool marker, bool besideProgram)
        {
            string root = AppProcess.TempDirectory();
            string program = Path.Combine(root, "app", "bin");
            Directory.CreateDirectory(Path.Combine(root, "content"));
            Directory.CreateDirectory(program);
            if (marker)
            {
                File.WriteAllText(Path.Combine(root, "OxygenDash.slnx"), "<Solution />");
            }

            if (besideProgram)
            {
                Directory.CreateDirectory(Path.Combine(program, "content"));
            }

            return new Tree(root, program);
        }
    }
}
