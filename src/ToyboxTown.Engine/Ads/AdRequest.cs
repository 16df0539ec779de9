namespace ToyboxTown.Engine;

/// <summary>What an ad load asks for: keywords and key-value extras (for example "npa" = "1" for non-personalised ads).</summary>
public sealed class AdRequest
{
    public List<string> Keywords { get; } = new();
    public Dictionary<string, string> Extras { get; } = new();

    public AdRequest AddKeyword(string keyword)
    {
        Keywords.Add(keyword);
        return this;
    }

    public AdRequest AddExtra(string key, string value)
    {
        Extras[key] = value;
        return this;
    }
}
