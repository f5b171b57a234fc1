namespace Roadwise.Platform.Ads;

/// <summary>
/// The options of an ad request. The game only ever builds a default one (no keywords, no
/// targeting), but the builder keeps the shape a request has.
/// </summary>
public sealed class AdRequest
{
    private AdRequest(IReadOnlyList<string> keywords) => Keywords = keywords;

    public IReadOnlyList<string> Keywords { get; }

    public sealed class Builder
    {
        private readonly List<string> _keywords = new();

        public Builder AddKeyword(string keyword)
        {
            _keywords.Add(keyword);
            return this;
        }

        public AdRequest Build() => new(_keywords.ToArray());
    }
}
