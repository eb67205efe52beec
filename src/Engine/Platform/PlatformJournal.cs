namespace Engine;

/// <summary>One ordered list of the calls several recording services received.</summary>
public sealed class PlatformJournal
{
    public List<string> Calls { get; } = new();

    public void Add(string call) => Calls.Add(call);
}
