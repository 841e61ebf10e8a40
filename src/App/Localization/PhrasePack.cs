using System.Text.Json.Serialization;

namespace Movra.App.Localization;

/// <summary>A phrase pack file: all phrases of one language.</summary>
public sealed class PhrasePack
{
    [JsonPropertyName("phrases")]
    public Phrase[]? phrases { get; set; }
}

/// <summary>One phrase: its key (matched ignoring case) and its text, which may hold "{0}" and rich-text tags.</summary>
public sealed class Phrase
{
    [JsonPropertyName("key")]
    public string? key { get; set; }

    [JsonPropertyName("value")]
    public string? value { get; set; }
}
