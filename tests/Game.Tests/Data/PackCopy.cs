/*
 * Lets a test change content files without touching the shipped ones: the constructor copies the
 * whole pack into a new folder, Edit rewrites one JSON file there, and Dispose removes the folder.
 */
using System.Text.Json.Nodes;

namespace Wendhold.Game.Tests;

/// <summary>A copy of the shipped pack in a temporary folder, changed by the test.</summary>
sealed class PackCopy : IDisposable
{
    public static string PackRoot => Path.Combine(AppContext.BaseDirectory, "Content");

    public readonly string root = Path.Combine(Path.GetTempPath(), "wendhold-pack-" + Guid.NewGuid().ToString("N"));

    public PackCopy()
    {
        foreach (var file in Directory.GetFiles(PackRoot, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(PackRoot, file));
            // File.Copy doesn't create missing folders.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// Throws if the file's top level isn't a JSON object.
    /// </summary>
    public void Edit(string file, Action<JsonObject> change)
    {
        var path = Path.Combine(root, file);
        var doc = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        change(doc);
        File.WriteAllText(path, doc.ToJsonString());
    }

    public void Dispose()
    {
        // A folder still in use is left behind instead of failing the test.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
