/*
 * Checks where photos are saved and what they are called. The first test resolves the pictures
 * folder from a made-up environment and settings file, so it does not depend on the machine's
 * user. The other two work on real files in a temporary folder with a random name, which is
 * deleted even when a check fails. In the folder test the steps build on each other: the pictures
 * folder is used first, then blocked, then the fallback is blocked as well.
 */
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Game.Photo;
using Xunit;

namespace Talon.Game.Tests.Photo;

public sealed class PhotoFilesTests
{
    /// <summary>
    /// An absolute variable wins over the file, and a relative one is ignored. Within the file the
    /// last entry counts, so `Later` beats `Pics`. `$HOMEWORK/x` must not be read as `$HOME` with
    /// something after it, so it ends at the default, `Pictures`, as do a relative path and a
    /// missing file.
    /// </summary>
    public static TheoryData<string?, string?, string> PictureFolders => new()
    {
        // user-dirs.dirs text, XDG_PICTURES_DIR variable, expected folder (before "Talon")
        { "XDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n", null, "/home/kim/Bilder" },
        { "# written by xdg-user-dirs-update\nXDG_PICTURES_DIR=\"/srv/photos\"", null, "/srv/photos" },
        { "XDG_PICTURES_DIR=\"${HOME}/Pics\"\nXDG_PICTURES_DIR=\"$HOME/Later\"", null, "/home/kim/Later" },
        { "XDG_PICTURES_DIR=\"relative/pics\"", null, "/home/kim/Pictures" },
        { "XDG_PICTURES_DIR=\"$HOMEWORK/x\"", null, "/home/kim/Pictures" },
        { "XDG_PICTURES_DIR=\"$HOME\"", null, "/home/kim" },
        { null, null, "/home/kim/Pictures" },
        { "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/mnt/override", "/mnt/override" },
        { "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "not/absolute", "/home/kim/Bilder" },
    };

    [Theory]
    [MemberData(nameof(PictureFolders))]
    public void The_pictures_folder_follows_the_user_dirs_file(string? userDirs, string? variable, string expected)
    {
        // The user-dirs rules are tested on Linux only; elsewhere the cases pass without checking
        // anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // Remembers the path that was asked for, to show that the settings file is looked up under
        // the given home folder.
        string? read = null;
        var paths = DataPaths.ForCurrentUser(
            environment: name => name switch { "HOME" => "/home/kim", "XDG_PICTURES_DIR" => variable, _ => null },
            readFile: path =>
            {
                read = path;
                return userDirs;
            });

        Assert.Equal(Path.Combine(expected, "Talon"), paths.PicturesFolder);
        // With an absolute variable the file need not be read, so its path is checked only in the
        // other cases.
        if (variable == null || !Path.IsPathRooted(variable))
        {
            Assert.Equal("/home/kim/.config/user-dirs.dirs", read);
        }
    }

    [Fact]
    public void A_pictures_folder_that_cannot_be_made_falls_back_to_the_data_folder_with_a_log_line()
    {
        var root = Path.Combine(Path.GetTempPath(), "talon-photofolder-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var paths = DataPaths.Under(root);
            var sink = new MemoryLogSink();
            var log = new DebugLog();
            log.AddSink(sink);

            Assert.Equal(paths.PicturesFolder, PhotoFiles.Folder(paths, log));
            Assert.True(Directory.Exists(paths.PicturesFolder));
            // The normal case creates the folder without a word in the log, so the line found
            // later must come from the fallback.
            Assert.Empty(sink.Lines);

            // A file where the folder should be: it cannot be made.
            Directory.Delete(paths.PicturesFolder);
            // A file and a folder can't share a name, so this makes creation fail without
            // depending on the permissions of the user running the test.
            File.WriteAllText(paths.PicturesFolder, "in the way");
            var fallback = PhotoFiles.Folder(paths, log);
            Assert.Equal(Path.Combine(paths.DataFolder, PhotoFiles.FallbackFolderName), fallback);
            Assert.True(Directory.Exists(fallback));
            // One line must name both folders, so a player can find out where the photos went and
            // why.
            Assert.Contains(sink.Lines, l => l.Contains(paths.PicturesFolder, StringComparison.Ordinal) && l.Contains(fallback!, StringComparison.Ordinal));

            // Nowhere at all: null, and an error says so.
            Directory.Delete(fallback!);
            // Blocks the fallback in the same way, which leaves only null as an answer. The caller
            // has to expect it.
            File.WriteAllText(fallback!, "in the way too");
            Assert.Null(PhotoFiles.Folder(paths, log));
            Assert.NotEmpty(sink.Errors);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_new_photo_never_takes_an_existing_name()
    {
        var folder = Path.Combine(Path.GetTempPath(), "talon-photonames-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // A fixed time, used for all three names, forces the clash that two photos within one
            // second would cause.
            var when = new DateTime(2026, 12, 22, 23, 10, 5);
            var first = PhotoFiles.NewFile(folder, when);
            Assert.Equal(Path.Combine(folder, "Talon-2026-12-22-23-10-05.png"), first);
            // The file has to exist before the next call, because a name counts as taken only when
            // it is on disk; `NewFile` itself is not expected to create it.
            File.WriteAllText(first, "");
            var second = PhotoFiles.NewFile(folder, when);
            Assert.Equal(Path.Combine(folder, "Talon-2026-12-22-23-10-05-2.png"), second);
            File.WriteAllText(second, "");
            // Numbering starts at 2 for the second photo and goes on to 3, past both names already
            // taken.
            Assert.Equal(Path.Combine(folder, "Talon-2026-12-22-23-10-05-3.png"), PhotoFiles.NewFile(folder, when));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
