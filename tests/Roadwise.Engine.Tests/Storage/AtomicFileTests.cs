/*
 * Checks that AtomicFile.Write swaps in complete content or leaves the old file as it was, and
 * that leftover temporary files are cleaned up. The tests work on real files in a TempFolder and
 * list that folder afterwards, since a forgotten temporary file would show up there as an extra
 * entry. The cleanup test builds names that differ in owner, process id and age.
 */
using Roadwise.Engine.Storage;

namespace Roadwise.Engine.Tests.Storage;

public class AtomicFileTests
{
    [Fact]
    public void Write_BytesOrStream_ReplacesTheFileAndLeavesNoTemporaryFile()
    {
        using var dir = new TempFolder();
        var file = dir.File("state.json");
        File.WriteAllText(file, "old");

        AtomicFile.Write(file, "new"u8);
        Assert.Equal("new", File.ReadAllText(file));
        AtomicFile.Write(file, stream => stream.Write("newer"u8));
        Assert.Equal("newer", File.ReadAllText(file));

        Assert.Equal([file], Directory.GetFiles(dir.Path));
    }

    [Fact]
    public void Write_WriterFailsHalfway_OldContentStaysAndTheTemporaryFileIsRemoved()
    {
        using var dir = new TempFolder();
        var file = dir.File("state.json");
        File.WriteAllText(file, "old");

        Assert.Throws<IOException>(() => AtomicFile.Write(file, stream =>
        {
            // Some bytes are already written when the exception comes, so a writer working
            // directly on the target would have destroyed "old".
            stream.Write("half"u8);
            throw new IOException("disk full");
        }));

        Assert.Equal("old", File.ReadAllText(file));
        Assert.Equal([file], Directory.GetFiles(dir.Path));
    }

    [Fact]
    public void Write_FolderMissingOrTargetIsAFolder_ThrowsAndCreatesNothing()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("taken"));

        Assert.ThrowsAny<IOException>(() => AtomicFile.Write(dir.File("missing/state.json"), "x"u8));
        Assert.ThrowsAny<IOException>(() => AtomicFile.Write(dir.File("taken"), "x"u8));

        // The missing parent must not be created as a side effect of the failed write.
        Assert.False(Directory.Exists(dir.File("missing")));
        Assert.True(Directory.Exists(dir.File("taken")));
        Assert.Empty(Directory.GetFiles(dir.Path));
    }

    [Fact]
    public void RemoveStrayTempFiles_RemovesOnlyThisFilesTemporariesLeftByGoneWriters()
    {
        using var dir = new TempFolder();
        var file = dir.File("prefs.json");
        // 2147483000 is no process; process 1 always runs, so its temporary file is a write in flight.
        foreach (var name in new[] { "prefs.json", "prefs.json.2147483000.tmp", "prefs.json.2147483000.0a1b2c.tmp", "prefs.json.1.0a1b2c.tmp",
                     "prefs.json.damaged-20260101T000000Z", "other.json.2147483000.tmp" })
        {
            File.WriteAllText(dir.File(name), "x");
            // These six files are all aged past the limit, so the ones that survive do so because
            // of their name or process id.
            File.SetLastWriteTimeUtc(dir.File(name), DateTime.UtcNow - AtomicFile.StaleTempAge - TimeSpan.FromMinutes(1));
        }
        // Same vanished process as the removable files, but fresh: age alone must keep it.
        File.WriteAllText(dir.File("prefs.json.2147483000.ffffff.tmp"), "just written");

        AtomicFile.RemoveStrayTempFiles(file);

        // Of seven files two go, both belonging to prefs.json, old and from a process that does
        // not exist.
        Assert.Equal(
            ["other.json.2147483000.tmp", "prefs.json", "prefs.json.1.0a1b2c.tmp", "prefs.json.2147483000.ffffff.tmp", "prefs.json.damaged-20260101T000000Z"],
            Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}
