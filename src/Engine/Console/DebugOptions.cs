using System.Reflection;

namespace Engine.Console;

/// <summary>
/// The process-wide registry of option containers the debug console lists: objects whose properties and
/// parameterless methods carry <see cref="DebugOptionAttribute"/>.
/// </summary>
/// <remarks>
/// A container stays registered (and alive) until <see cref="Unregister"/>; objects with a shorter life than the
/// process unregister themselves when they go. Registration checks the container at once and throws
/// <see cref="ArgumentException"/> naming the member at fault. Main thread only; tests call <see cref="ResetForTests"/>.
/// </remarks>
public static class DebugOptions
{
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly List<Entry> Entries = new();
    private static IReadOnlyList<DebugOptionCategory>? _categories;
    private static long _sequence;

    /// <summary>Raised after a container is registered or unregistered.</summary>
    public static event Action? Changed;

    /// <summary>Bumps on every change, so a view can tell that its copy of <see cref="Categories"/> is stale.</summary>
    public static int Version { get; private set; }

    /// <summary>Every registered option, grouped into categories, both in display order.</summary>
    public static IReadOnlyList<DebugOptionCategory> Categories => _categories ??= BuildCategories();

    /// <summary>Adds a container; registering one that is already registered returns its options again.</summary>
    /// <returns>The container's options in declaration order.</returns>
    public static IReadOnlyList<DebugOption> Register(object container)
    {
        ArgumentNullException.ThrowIfNull(container);
        foreach (var entry in Entries)
        {
            if (ReferenceEquals(entry.Container, container))
                return entry.Options;
        }
        var categoryAttribute = container.GetType().GetCustomAttribute<DebugCategoryAttribute>();
        var options = Read(container, categoryAttribute?.Name ?? container.GetType().Name);
        Entries.Add(new Entry(container, categoryAttribute, options));
        Invalidate();
        return options;
    }

    /// <summary>Removes a container; false when it was not registered.</summary>
    public static bool Unregister(object container)
    {
        ArgumentNullException.ThrowIfNull(container);
        var index = Entries.FindIndex(e => ReferenceEquals(e.Container, container));
        if (index < 0)
            return false;
        Entries.RemoveAt(index);
        Invalidate();
        return true;
    }

    public static bool IsRegistered(object container) => Entries.Exists(e => ReferenceEquals(e.Container, container));

    /// <summary>The first option with this category and display name, or null.</summary>
    public static DebugOption? Find(string category, string name)
    {
        foreach (var entry in Entries)
        {
            foreach (var option in entry.Options)
            {
                if (option.Category == category && option.Name == name)
                    return option;
            }
        }
        return null;
    }

    public static void ResetForTests()
    {
        Entries.Clear();
        Changed = null;
        Invalidate();
    }

    private static List<DebugOption> Read(object container, string defaultCategory)
    {
        var type = container.GetType();
        var options = new List<DebugOption>();
        var members = type.GetMembers(Members)
            .Where(m => m is PropertyInfo or MethodInfo)
            .Select(m => (Member: m, Attribute: m.GetCustomAttribute<DebugOptionAttribute>(inherit: true)))
            .Where(m => m.Attribute is not null)
            .OrderBy(m => Depth(m.Member.DeclaringType!))
            .ThenBy(m => DeclarationToken(m.Member));
        foreach (var (member, attribute) in members)
        {
            var category = string.IsNullOrWhiteSpace(attribute!.Category) ? defaultCategory : attribute.Category;
            var where = $"{type.Name}.{member.Name}";
            if (attribute.Min > attribute.Max)
                throw new ArgumentException($"Option {where} has Min {attribute.Min} above Max {attribute.Max}.", nameof(container));
            options.Add(member switch
            {
                PropertyInfo property => Property(container, property, attribute, category, where),
                MethodInfo method => Action(container, method, attribute, category, where),
                _ => throw new InvalidOperationException(),
            });
        }
        if (options.Count == 0)
            throw new ArgumentException($"{type.Name} declares no [DebugOption] properties or methods.", nameof(container));
        return options;
    }

    private static DebugOption Property(object container, PropertyInfo property, DebugOptionAttribute attribute, string category, string where)
    {
        if (property.GetMethod is null)
            throw new ArgumentException($"Option {where} has no getter.", nameof(container));
        if (property.GetIndexParameters().Length > 0)
            throw new ArgumentException($"Option {where} is an indexer, which the console cannot show.", nameof(container));
        var kind = DebugOption.KindOf(property.PropertyType);
        var writable = property.SetMethod is not null && !attribute.ReadOnly;
        if (kind == DebugOptionKind.Value && writable)
            throw new ArgumentException(
                $"Option {where} has type {property.PropertyType.Name}, which the console cannot edit; mark it ReadOnly.", nameof(container));
        var bounded = double.IsFinite(attribute.Min) || double.IsFinite(attribute.Max);
        if (bounded && kind is not (DebugOptionKind.Integer or DebugOptionKind.Float))
            throw new ArgumentException($"Option {where} has a range but holds {property.PropertyType.Name}, not a number.", nameof(container));
        return new DebugOption(container, property, attribute, category, ++_sequence);
    }

    private static DebugOption Action(object container, MethodInfo method, DebugOptionAttribute attribute, string category, string where)
    {
        if (method.GetParameters().Length > 0 || method.ContainsGenericParameters)
            throw new ArgumentException($"Action {where} takes parameters; console actions take none.", nameof(container));
        if (double.IsFinite(attribute.Min) || double.IsFinite(attribute.Max) || attribute.ReadOnly)
            throw new ArgumentException($"Action {where} has a range or a read-only flag, which only values have.", nameof(container));
        return new DebugOption(container, method, attribute, category, ++_sequence);
    }

    // Methods and properties live in separate metadata tables; a property's getter sits among the methods in source order.
    private static int DeclarationToken(MemberInfo member) =>
        member is PropertyInfo { GetMethod: { } getter } ? getter.MetadataToken : member.MetadataToken;

    private static int Depth(Type type)
    {
        var depth = 0;
        for (var t = type.BaseType; t is not null; t = t.BaseType)
            depth++;
        return depth;
    }

    private static List<DebugOptionCategory> BuildCategories()
    {
        var sortOrders = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var entry in Entries)
        {
            if (entry.CategoryAttribute is { } attribute)
                sortOrders[attribute.Name] = sortOrders.TryGetValue(attribute.Name, out var existing)
                    ? Math.Min(existing, attribute.SortOrder)
                    : attribute.SortOrder;
        }
        return Entries
            .SelectMany(e => e.Options)
            .GroupBy(o => o.Category, StringComparer.Ordinal)
            .Select(g => new DebugOptionCategory(
                g.Key,
                sortOrders.GetValueOrDefault(g.Key),
                g.OrderBy(o => o.SortOrder).ThenBy(o => o.Sequence).ToList()))
            .OrderBy(c => c.SortOrder)
            .ThenBy(c => c.Name, StringComparer.OrdinalIgnoreCase)
            .ThenBy(c => c.Name, StringComparer.Ordinal)
            .ToList();
    }

    private static void Invalidate()
    {
        _categories = null;
        Version++;
        Changed?.Invoke();
    }

    private sealed record Entry(object Container, DebugCategoryAttribute? CategoryAttribute, IReadOnlyList<DebugOption> Options);
}
