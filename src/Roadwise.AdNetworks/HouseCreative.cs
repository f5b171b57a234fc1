namespace Roadwise.AdNetworks;

/// <summary>One house ad: a road-safety message with its picture (a PNG under the content folder), a title and one line.</summary>
public sealed record HouseCreative(string Id, string Image, string Title, string Line);
