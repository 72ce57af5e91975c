using System.Numerics;
using Duskholm.Platform;
using YamlDotNet.RepresentationModel;

namespace Duskholm.Content.Levels;

/// <summary>
/// One entry of a level's object list: kind, id, place, turn, and its own fields and links.
/// A kind reads its fields through <see cref="Fields"/> and its links through <see cref="Link"/>.
/// </summary>
public sealed class PlacedObject
{
    readonly Dictionary<string, (YamlScalarNode Node, PlacedObject? Target)> _links = new(StringComparer.Ordinal);
    readonly HashSet<string> _linksRead = new(StringComparer.Ordinal);

    internal PlacedObject(FieldReader fields, string kind, string? id, int floor, Vector3 position, float yaw, (float X, float Row)? cell)
    {
        Cell = cell;
        Fields = fields;
        Kind = kind;
        Id = id;
        Floor = floor;
        Position = position;
        Yaw = yaw;
        fields.What = Describe();
    }

    /// <summary>The kind's name.</summary>
    public string Kind { get; }

    /// <summary>The id others link to, or null.</summary>
    public string? Id { get; }

    /// <summary>The storey it stands on.</summary>
    public int Floor { get; }

    /// <summary>World position: a cell's centre on its floor, or the given coordinates.</summary>
    public Vector3 Position { get; }

    /// <summary>Column and row (from the top) when placed by cell with "at"; null when placed by "pos".</summary>
    public (float X, float Row)? Cell { get; }

    /// <summary>Turn about the vertical axis in degrees; positive turns right.</summary>
    public float Yaw { get; }

    /// <summary>Turn as a rotation.</summary>
    public Quaternion Rotation => MathUtil.FromEulerDegrees(new Vector3(0, Yaw, 0));

    /// <summary>The object's typed fields.</summary>
    public FieldReader Fields { get; }

    /// <summary>Names of the links given, whether read yet or not.</summary>
    public IEnumerable<string> LinkNames => _links.Keys;

    /// <summary>The object a named link points to; null when the link is absent and not required.</summary>
    public PlacedObject? Link(string name, bool required = false, string? kind = null)
    {
        _linksRead.Add(name);
        if (!_links.TryGetValue(name, out var l))
            return required ? throw Fields.Error(Fields.Node, $"{Describe()} needs a link '{name}'") : null;
        if (kind != null && l.Target!.Kind != kind)
            throw Fields.Error(l.Node, $"link '{name}' must point to a '{kind}', but '{l.Node.Value}' is a '{l.Target.Kind}'");
        return l.Target;
    }

    /// <summary>A content error at this object.</summary>
    public ContentException Error(string problem) => Fields.Error(Fields.Node, $"{Describe()}: {problem}");

    /// <summary>"lamp 'hall'" or "lamp" for messages.</summary>
    public string Describe() => Id == null ? Kind : $"{Kind} '{Id}'";

    internal void AddLink(string name, YamlScalarNode node) => _links[name] = (node, null);

    internal void ResolveLinks(IReadOnlyDictionary<string, PlacedObject> byId)
    {
        foreach (var name in _links.Keys.ToList())
        {
            var node = _links[name].Node;
            if (!byId.TryGetValue(node.Value!, out var target))
                throw Fields.Error(node, $"link '{name}' points to '{node.Value}', but no object has that id");
            _links[name] = (node, target);
        }
    }

    internal void CheckAllRead()
    {
        Fields.CheckAllRead();
        foreach (var (name, (node, _)) in _links)
            if (!_linksRead.Contains(name)) throw Fields.Error(node, $"{Describe()} has no link '{name}'");
    }
}
