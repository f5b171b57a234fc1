using System.Buffers.Binary;
using System.Text.Json;
using Roadwise.Engine.Content;

namespace Roadwise.AdNetworks;

/// <summary>
/// The house creatives both networks serve, read from a list in the content folder
/// (<c>{"creatives": [{"id", "image", "title", "line"}]}</c>). An entry whose picture is missing,
/// outside the content folder or not a readable PNG is a content problem: it is reported and left
/// out, so the networks never try to show it.
/// </summary>
public sealed class CreativeCatalog
{
    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private CreativeCatalog(IReadOnlyList<HouseCreative> creatives, IReadOnlyList<ContentProblem> problems)
    {
        Creatives = creatives;
        Problems = problems;
    }

    /// <summary>The creatives that can be shown, in the order of the list.</summary>
    public IReadOnlyList<HouseCreative> Creatives { get; }

    /// <summary>What was wrong with the list or its entries, one sentence each.</summary>
    public IReadOnlyList<ContentProblem> Problems { get; }

    public static CreativeCatalog Empty { get; } = new(Array.Empty<HouseCreative>(), Array.Empty<ContentProblem>());

    /// <summary>Reads the list at <paramref name="listPath"/> (a content path) in <paramref name="content"/>.</summary>
    public static CreativeCatalog Load(ContentFolder content, string listPath)
    {
        var problems = new List<ContentProblem>();
        void Problem(string message) => problems.Add(new ContentProblem(listPath, 0, null, null, null, message));
        var creatives = new List<HouseCreative>();
        if (!content.IsSet) return Empty;
        var listFile = content.Resolve(listPath);
        if (listFile == null || !File.Exists(listFile))
        {
            Problem($"the list of house ads is missing; no ads can be shown.");
            return new CreativeCatalog(creatives, problems);
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllText(listFile)); }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Problem($"the list of house ads cannot be read ({e.Message}); no ads can be shown.");
            return new CreativeCatalog(creatives, problems);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object ||
                !doc.RootElement.TryGetProperty("creatives", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                Problem($"expected an object with a \"creatives\" array; no ads can be shown.");
                return new CreativeCatalog(creatives, problems);
            }
            int index = 0;
            foreach (var item in list.EnumerateArray())
            {
                string where = $"creatives[{index++}]";
                string? id = Str(item, "id"), image = Str(item, "image"), title = Str(item, "title"), line = Str(item, "line");
                if (id == null || image == null || title == null || line == null)
                {
                    Problem($"{where}: needs the texts \"id\", \"image\", \"title\" and \"line\"; left out.");
                    continue;
                }
                if (CheckImage(content, image) is { } why)
                {
                    Problem($"{where} (\"{id}\"): {why}; left out.");
                    continue;
                }
                creatives.Add(new HouseCreative(id, image, title, line));
            }
        }
        if (creatives.Count == 0) Problem($"no house ad can be shown, so no ad will fill.");
        return new CreativeCatalog(creatives, problems);
    }

    private static string? Str(JsonElement item, string name) =>
        item.ValueKind == JsonValueKind.Object && item.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String &&
        !string.IsNullOrWhiteSpace(v.GetString()) ? v.GetString() : null;

    /// <summary>Null when the picture is a PNG that can be read, else why not.</summary>
    internal static string? CheckImage(ContentFolder content, string image)
    {
        var full = content.Resolve(image);
        if (full == null) return $"the picture \"{image}\" must be a path inside the content folder, with '/' between names";
        if (!File.Exists(full)) return $"the picture \"{image}\" is missing";
        try
        {
            using var stream = File.OpenRead(full);
            Span<byte> head = stackalloc byte[33];
            int read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            if (read < head.Length || !head[..8].SequenceEqual(PngSignature) || !head.Slice(12, 4).SequenceEqual("IHDR"u8))
                return $"the picture \"{image}\" is not a PNG file";
            uint width = BinaryPrimitives.ReadUInt32BigEndian(head.Slice(16, 4));
            uint height = BinaryPrimitives.ReadUInt32BigEndian(head.Slice(20, 4));
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(head.Slice(29, 4));
            if (width == 0 || height == 0 || width > 8192 || height > 8192) return $"the picture \"{image}\" has an impossible size {width}x{height}";
            if (Crc32(head.Slice(12, 17)) != crc) return $"the picture \"{image}\" is damaged (its header does not check)";
            if (stream.Length < 64) return $"the picture \"{image}\" is cut short";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the picture \"{image}\" cannot be read ({e.Message})";
        }
        return null;
    }

    // The PNG chunk checksum (CRC-32, polynomial 0xEDB88320).
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
