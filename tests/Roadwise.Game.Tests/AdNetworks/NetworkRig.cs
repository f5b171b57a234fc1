/*
 * Builds a throwaway world around the locally installed ad networks so tests can drive them frame
 * by frame. The constructor writes a content folder with two generated pictures and a creatives
 * list, merges the caller's settings over its defaults, installs the networks and picks their
 * services out of the world. Tests then move time with Step or Advance and read results from
 * Report, Screen or the recording listener, which is attached to the video network from the start.
 * Dispose releases the temporary folder, so the rig must outlive any use of its content.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Roadwise.AdNetworks;
using Roadwise.Engine.Core;
using Roadwise.Game.Tests.Ads;
using Roadwise.Platform;
using Roadwise.Platform.Ads;

namespace Roadwise.Game.Tests.AdNetworks;

/// <summary>
/// A world with the two local networks on a small content folder of its own (two house ads), and
/// settings that the test may change before the networks are installed.
/// </summary>
internal sealed class NetworkRig : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly TempFolder _temp = new("roadwise-ads-");

    public NetworkRig(bool headless = true, Dictionary<string, string>? settings = null, int seed = 0, bool waitForInput = false)
    {
        Root = _temp.Path;
        Directory.CreateDirectory(Path.Combine(Root, "ads"));
        WritePng(Path.Combine(Root, "ads", "a.png"));
        WritePng(Path.Combine(Root, "ads", "b.png"));
        File.WriteAllText(Path.Combine(Root, "ads", "creatives.json"), """
            {"creatives": [
              {"id": "a", "image": "ads/a.png", "title": "Phones down", "line": "Eyes on the road."},
              {"id": "b", "image": "ads/b.png", "title": "Belt up", "line": "Every seat, every trip."}
            ]}
            """);
        var values = new Dictionary<string, string>
        {
            ["PrimaryAds.AdUnits"] = "int-1=interstitial, ban-1=banner, rv-1=rewarded",
            ["PrimaryAds.LoadSeconds"] = "0.4",
            ["PrimaryAds.CloseAfterSeconds"] = "3",
            ["VideoAds.GameIds"] = "game-1",
            ["VideoAds.LoadSeconds"] = "0.5",
            ["VideoAds.ClipSeconds"] = "6",
            ["VideoAds.SkipAfterSeconds"] = "2",
        };
        // Caller values go in last, so a repeated key replaces the default and an unknown key is
        // added; null means defaults only.
        foreach (var (k, v) in settings ?? new()) values[k] = v;
        World = new World { Seed = seed, Content = new Roadwise.Engine.Content.ContentFolder(Root) };
        // Settings have to be registered before Install, and the three Require calls below depend
        // on what Install registers.
        World.Services.Register<IGameSettings>(new DictionarySettings(values));
        Screen = AdNetworksPackage.Install(World, headless, seed, waitForInput);
        Primary = World.Services.Require<IPrimaryAdNetwork>();
        Video = World.Services.Require<IVideoAdNetwork>();
        Report = World.Services.Require<AdReport>();
        Video.AddListener(Listener);
    }

    public string Root { get; }
    public World World { get; }
    public AdScreen Screen { get; }
    public IPrimaryAdNetwork Primary { get; }
    public IVideoAdNetwork Video { get; }
    public AdReport Report { get; }
    public RecordingListener Listener { get; } = new();

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    /// <summary>
    /// Rounding matters because Frame is a float slightly above 1/60: 0.5 / Frame is about
    /// 29.99999, which a plain cast would cut to 29 frames instead of 30.
    /// </summary>
    public void Advance(double seconds) => Step((int)Math.Round(seconds / Frame));

    public IInterstitialAd LoadedInterstitial()
    {
        Primary.Initialize("app-1");
        var ad = Primary.CreateInterstitial("int-1");
        ad.Load(new AdRequest.Builder().Build());
        // 0.5 s is 30 frames, past the default load time of 0.4 s; a test that raises that setting
        // beyond 0.5 cannot rely on this helper.
        Advance(0.5);
        Assert.True(ad.IsLoaded());
        return ad;
    }

    public void Dispose() => _temp.Dispose();

    /// <summary>Writes a small valid PNG (8x8, grey).</summary>
    public static void WritePng(string path)
    {
        const int size = 8;
        // Each row is one filter byte, left at 0 for no filtering, plus 8 pixels of 4 bytes: 8 *
        // (1 + 32) = 264 bytes.
        var raw = new byte[size * (1 + size * 4)];
        // The extra 1 skips the row's filter byte: x = 2, y = 1 starts at 33 + 1 + 8 = 42. Fill
        // sets alpha to 128 as well as the three colours.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                raw.AsSpan(y * (1 + size * 4) + 1 + x * 4, 4).Fill(128);
        using var compressed = new MemoryStream();
        // The inner using closes the compressor before ToArray is called, which flushes the last
        // block and the checksum; leaveOpen keeps the memory stream usable afterwards.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
        using var file = File.Create(path);
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, size);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), size);
        // Bit depth 8 and colour type 6 (RGBA) match the 4 bytes per pixel above. The last three
        // header bytes stay 0: deflate, standard filtering, no interlacing.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(file, "IHDR", ihdr);
        Chunk(file, "IDAT", compressed.ToArray());
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream s, string kind, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteUInt32BigEndian(head, (uint)data.Length);
        System.Text.Encoding.ASCII.GetBytes(kind, head.AsSpan(4));
        s.Write(head);
        s.Write(data);
        // A PNG checksum covers the chunk type and data but not the length, hence the skip of the
        // first 4 bytes.
        var crcInput = head[4..].Concat(data).ToArray();
        uint c = 0xFFFFFFFF;
        foreach (byte b in crcInput)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, c ^ 0xFFFFFFFF);
        s.Write(crc);
    }
}

internal sealed class RecordingListener : IVideoAdListener
{
    public readonly List<string> Heard = new();

    public void OnVideoAdsReady(string placementId) => Heard.Add("ready " + placementId);
    public void OnVideoAdsDidStart(string placementId) => Heard.Add("start " + placementId);
    /// <summary>
    /// The message is dropped, so expectations do not depend on its wording.
    /// </summary>
    public void OnVideoAdsDidError(string message) => Heard.Add("error");
    public void OnVideoAdsDidFinish(string placementId, ShowResult showResult) => Heard.Add($"finish {placementId} {showResult}");
}
