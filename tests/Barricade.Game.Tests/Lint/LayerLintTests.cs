/*
 * Inspects compiled assemblies by reflection instead of reading source: each layer name is mapped
 * to its assembly through a type that lives in it, then its methods and its references are
 * checked.
 */
using System.Reflection;
using Barricade.Engine.Hosting;
using Barricade.Game.Scenes;

namespace Barricade.Game.Tests.Lint;

/// <summary>The engine and the game stay headless: no native call of their own, no window library.</summary>
public sealed class LayerLintTests
{
    public static TheoryData<string> Layers => new() { "Barricade.Engine", "Barricade.Game" };

    [Theory]
    [MemberData(nameof(Layers))]
    public void A_headless_layer_declares_no_native_call_and_references_no_window_library(string name)
    {
        var assembly = LayerAssembly(name);
        // DllImport methods carry the PinvokeImpl attribute. Non-public methods are included
        // because such declarations are usually private.
        var native = assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            .Where(m => m.Attributes.HasFlag(MethodAttributes.PinvokeImpl))
            .Select(m => $"{m.DeclaringType!.FullName}.{m.Name}")
            .ToList();
        Assert.Empty(native);
        Assert.DoesNotContain(assembly.GetReferencedAssemblies(), r => r.Name!.StartsWith("Raylib", StringComparison.Ordinal));
    }

    /// <summary>
    /// A name other than the engine's falls to the game assembly, so a layer added to Layers needs
    /// its own arm here.
    /// </summary>
    private static Assembly LayerAssembly(string name) => name switch
    {
        "Barricade.Engine" => typeof(GameHost).Assembly,
        _ => typeof(GameScenes).Assembly,
    };
}
