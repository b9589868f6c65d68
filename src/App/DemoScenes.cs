using System.Reflection;

namespace App;

/// <summary>A scene that shows one part of the game or engine in isolation (for screenshots and checks).</summary>
public interface IDemoScene
{
    string Name { get; }
    string Description { get; }

    /// <summary>Puts the scene's objects together (called while the scene is being built).</summary>
    void Build();
}

/// <summary>A demo that takes "--view NAME": the names it knows.</summary>
public interface IDemoViews
{
    IEnumerable<string> Views { get; }
}

/// <summary>Every <see cref="IDemoScene"/> in this assembly, found by reflection so adding one is one file.</summary>
public static class DemoScenes
{
    public static IReadOnlyList<IDemoScene> All { get; } = typeof(DemoScenes).Assembly.GetTypes()
        .Where(t => !t.IsAbstract && typeof(IDemoScene).IsAssignableFrom(t) &&
                    t.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) != null)
        .Select(t => (IDemoScene)Activator.CreateInstance(t)!)
        .OrderBy(d => d.Name, StringComparer.Ordinal)
        .ToArray();

    /// <summary>Every name "--view" takes, across the demos.</summary>
    public static IReadOnlySet<string> Views { get; } =
        All.OfType<IDemoViews>().SelectMany(d => d.Views).ToHashSet(StringComparer.Ordinal);

    public static IDemoScene? Find(string name) =>
        All.FirstOrDefault(d => string.Equals(d.Name, name, StringComparison.OrdinalIgnoreCase));
}
