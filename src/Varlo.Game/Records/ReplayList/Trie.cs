namespace Varlo.Game.Records;

/// <summary>A row of the table of user names.</summary>
public sealed class PlayerNameEntry
{
    public int ID { get; init; }

    public string Name { get; init; } = "";
}

/// <summary>
/// Names by their beginning, whatever the letter case. Every node keeps all names below it, ready to be shown.
/// </summary>
public sealed class Trie
{
    private readonly TrieNode root = new();

    public void Insert(PlayerNameEntry entry)
    {
        var node = root;
        foreach (var letter in Fold(entry.Name))
        {
            node.Children.TryAdd(letter, new TrieNode());
            node = node.Children[letter];
            node.Entries.Add(entry);
        }
    }

    /// <summary>An empty prefix finds nothing.</summary>
    public IReadOnlyList<PlayerNameEntry> Search(string prefix) =>
        Fold(prefix)
            .Aggregate((TrieNode?)root, (node, letter) => node?.Children.GetValueOrDefault(letter))?.Entries ?? [];

    // By way of capitals, because Greek has two small forms of sigma.
    private static string Fold(string name) => name.ToUpperInvariant().ToLowerInvariant();

    private sealed class TrieNode
    {
        public Dictionary<char, TrieNode> Children { get; } = [];

        public List<PlayerNameEntry> Entries { get; } = [];
    }
}
