using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Tiptoe.Engine.Content;

namespace Tiptoe.Engine.Rendering;

/// <summary>Registers the importers of picture files with the content loader as soon as the engine loads.</summary>
internal static class RenderingImporters
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "content must be able to name PNG sprites before any rendering type is touched")]
    internal static void Register() => ContentDatabase.RegisterImporter(".png", Sprite.ImportPng);
}
