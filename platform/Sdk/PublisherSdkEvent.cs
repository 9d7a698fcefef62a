namespace Stoneleaf.Platform.Sdk;

/// <summary>One SDK call: its event name, the level or mission number when it has one, and its additional parameters.</summary>
public sealed record PublisherSdkEvent(string Name, int? Number = null, IReadOnlyDictionary<string, object?>? Parameters = null);
