/*
 * Checks ContentFolder: reading clip lengths from WAV headers, keeping relative paths inside the
 * root, finding a folder by its build list, and sharing textures. TempContent gives a test its own
 * folder on disk, and its Wav method builds file bytes in memory that Write then stores there.
 * Failures are expected as a false or null result with a reason text, not as exceptions.
 * ShippedSounds is the exception in its input, as it reads the real shipped content.
 */
using System.Buffers.Binary;
using Roadwise.Engine.Audio;
using Roadwise.Engine.Content;

namespace Roadwise.Engine.Tests.Content;

/// <summary>A temporary content folder with a sounds/ folder, and WAV files to put in it.</summary>
public sealed class TempContent : IDisposable
{
    private readonly TempFolder _temp = new("roadwise-audio-");

    public TempContent() => Directory.CreateDirectory(_temp.File("sounds"));

    public string Root => _temp.Path;

    public void Write(string relative, byte[] bytes) => _temp.WriteBytes(relative, bytes);

    public void Dispose() => _temp.Dispose();

    /// <summary>A PCM WAV file; an extra chunk before "fmt " checks that unknown chunks are skipped.</summary>
    public static byte[] Wav(int rate, int channels, int bits, int frames, bool extraChunk = false)
    {
        // For example 11025 mono 16-bit frames take 22050 bytes.
        int dataBytes = frames * channels * bits / 8;
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // The RIFF size is written as 0 here and patched at the end, once the total length is
        // known.
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        // The chunk declares 3 bytes but writes 4, because RIFF pads odd chunks to an even length.
        // A reader that skips just the declared size would look for "fmt " one byte too early.
        if (extraChunk) { w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); }
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate);
        // Bytes per second, bytes per frame and bits per sample. At 22050 Hz mono 16-bit these are
        // 44100, 2 and 16.
        w.Write(rate * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write((short)bits);
        w.Write("data"u8); w.Write(dataBytes); w.Write(new byte[dataBytes]);
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size excludes the first 8 bytes, which are the "RIFF" tag and the size field
        // itself.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }
}

public class ContentFolderClipTests
{
    /// <summary>
    /// The expected length is frames divided by rate, such as 11025 / 22050 = 0.5, whatever the
    /// channel count or bit depth. The stereo row also carries the extra chunk.
    /// </summary>
    [Theory]
    [InlineData(22050, 1, 16, 11025, false, 0.5f)]
    [InlineData(44100, 2, 16, 44100, true, 1.0f)]
    [InlineData(8000, 1, 8, 2000, false, 0.25f)]
    public void Get_WavFile_LengthFromHeader(int rate, int channels, int bits, int frames, bool extra, float seconds)
    {
        using var content = new TempContent();
        content.Write("sounds/chime.wav", TempContent.Wav(rate, channels, bits, frames, extra));
        var lib = new ContentFolder(content.Root);

        Assert.True(lib.TryGetClip("sounds/chime.wav", out var clip, out var error), error);
        Assert.Equal(seconds, clip.Length, 4);
        Assert.True(File.Exists(clip.FilePath));
        // Same instance, so the bare name and the full path must lead to one cache entry.
        Assert.Same(clip, lib.Clip("chime")); // the bare name means sounds/chime.wav
    }

    /// <summary>
    /// The rows fail at different stages: no file, no RIFF tag, no data chunk, and a path refused
    /// before the question of whether the file exists matters.
    /// </summary>
    [Theory]
    [InlineData("sounds/missing.wav", "no sound file")]
    [InlineData("sounds/broken.wav", "not a RIFF/WAVE file")]
    [InlineData("sounds/short.wav", "no data chunk")]
    [InlineData("../secret.wav", "must be relative to the content folder")]
    public void TryGet_BadFile_FalseWithReasonAndSilentClip(string path, string reason)
    {
        using var content = new TempContent();
        content.Write("sounds/broken.wav", "hello, not a sound"u8.ToArray());
        // 12 bytes of RIFF header plus 24 of "fmt " make 36, so the cut falls exactly before the
        // "data" chunk.
        content.Write("sounds/short.wav", TempContent.Wav(22050, 1, 16, 10)[..36]);
        var lib = new ContentFolder(content.Root);

        Assert.False(lib.TryGetClip(path, out var clip, out var error));
        Assert.Contains(reason, error);
        // Even on failure the caller gets a clip object, with no file and zero length, instead of
        // null.
        Assert.Equal("", clip.FilePath);
        Assert.Equal(0f, clip.Length);
        // Asking again gives the same answer from the cache.
        Assert.False(lib.TryGetClip(path, out _, out var again));
        Assert.Equal(error, again);
    }

    [Fact]
    public void ShippedSounds_AllReadableAndShort()
    {
        var lib = new ContentFolder(ShippedContent.Root);
        foreach (var name in new[] { "click", "chime", "wrong", "correct", "horn", "crash", "explosion", "engine", "tick", "music" })
        {
            Assert.True(lib.TryGetClip(name, out var clip, out var error), error);
            // The lower bound rejects the zero length that a failed clip has.
            Assert.InRange(clip.Length, 0.02f, 25f);
        }
    }
}

public class ContentFolderTests
{
    /// <summary>
    /// A ".." is accepted as long as the result stays inside the folder, and the file need not
    /// exist. Backslashes, absolute paths and blank strings are refused.
    /// </summary>
    [Theory]
    [InlineData("sounds/click.wav", true)]
    [InlineData("prefabs/../scenes/a.json", true)]
    [InlineData("../outside.json", false)]
    [InlineData("sounds/../../outside.json", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("sounds\\click.wav", false)]
    [InlineData("", false)]
    [InlineData("  ", false)]
    public void Resolve_InsideOrEscaping_FullPathOnlyInsideTheFolder(string relative, bool inside)
    {
        using var content = new TempContent();
        var folder = new ContentFolder(content.Root);

        var full = folder.Resolve(relative);

        Assert.Equal(inside, full != null);
        // The separator matters: without it a sibling folder whose name merely begins with the
        // root's name would pass.
        if (full != null) Assert.StartsWith(folder.Root + Path.DirectorySeparatorChar, full);
        // An unset folder has no root to resolve against, so it refuses even paths that are fine
        // elsewhere.
        Assert.Null(ContentFolder.Unset().Resolve(relative));
    }

    [Fact]
    public void Find_ConfiguredFolder_UsedOnlyWhenItHoldsTheBuildList()
    {
        using var content = new TempContent();
        // The folder exists but lacks the build list, so it is not accepted; searched still tells
        // where the lookup went.
        Assert.Null(ContentFolder.Find(content.Root, out var searched));
        Assert.Equal(content.Root, searched);

        // An empty scene list is enough, as the file's presence is what marks a content folder.
        File.WriteAllText(Path.Combine(content.Root, BuildList.FileName), "{\"scenes\": []}");
        Assert.Equal(Path.GetFullPath(content.Root), ContentFolder.Find(content.Root, out _)!.Root);
    }

    /// <summary>
    /// A null error marks a name that must work. "#checkers" guards against matching by prefix, as
    /// it begins with a valid name.
    /// </summary>
    [Theory]
    [InlineData("#checker", null)]
    [InlineData("#noise", null)]
    [InlineData("#checkers", "there is no procedural texture \"#checkers\"")]
    [InlineData("#", "there is no procedural texture \"#\"")]
    [InlineData("textures/none.png", "no texture file \"textures/none.png\"")]
    public void Texture_ProceduralNameOrFile_KnownOnesShareOneInstance(string path, string? error)
    {
        using var content = new TempContent();
        var folder = new ContentFolder(content.Root);

        var texture = folder.Texture(path, out var why);

        if (error == null)
        {
            Assert.NotNull(texture);
            Assert.Same(texture, folder.Texture(path, out _));
        }
        else
        {
            Assert.Null(texture);
            Assert.Contains(error, why);
        }
    }
}
