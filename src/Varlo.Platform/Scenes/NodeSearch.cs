namespace Varlo.Platform.Scenes;

/// <summary>Searches at and below a node, hidden nodes included. Each walks the tree: keep what you find.</summary>
public static class NodeSearch
{
    /// <summary>The first node of a name, or of a path such as "Fields/Left".</summary>
    public static Node? Find(this Node root, string path)
    {
        if (Named(root, path) is { } named)
            return named;
        var slash = path.IndexOf('/');
        return slash < 0 ? null : Named(root, path[..slash])?.Find(path[(slash + 1)..]);
    }

    /// <summary>A node that must be there.</summary>
    public static T Get<T>(this Node root, string path)
        where T : Node =>
        root.Find(path) as T ?? throw new InvalidOperationException($"{root} holds no {typeof(T).Name} '{path}'.");

    public static IEnumerable<T> All<T>(this Node root) => root.SelfAndDescendants().OfType<T>();

    public static T? FindComponent<T>(this Node root)
        where T : class =>
        root.SelfAndDescendants().SelectMany(node => node.Components).OfType<T>().FirstOrDefault();

    /// <summary>The node itself or its nearest ancestor of a kind.</summary>
    public static T? Enclosing<T>(this Node node)
        where T : class =>
        node as T ?? node.Parent?.Enclosing<T>();

    private static Node? Named(Node node, string name)
    {
        if (node.Name == name)
            return node;
        for (var i = 0; i < node.Children.Count; i++)
        {
            if (Named(node.Children[i], name) is { } found)
                return found;
        }

        return null;
    }
}
