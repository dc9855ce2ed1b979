/*
 * Tests reading content files below a root folder and building object trees from registered
 * templates. The resource tests point the static Resources.root at a temporary folder and restore
 * it afterwards. The template tests boot a headless host on a small scene, create objects through
 * Objects, and use a recording component to see what a creation hook sees. Failure cases check
 * both the result and what is logged or left alive.
 */
using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Engine.Tests;

/// <summary>
/// Records its position and sibling index while OnCreated runs, so a test can tell whether the
/// object was placed before its hook or only afterwards.
/// </summary>
public class Placed : Behaviour
{
    public Vector3 seenAtCreated;
    public int siblingAtCreated;
    protected override void OnCreated()
    {
        seenAtCreated = transform.position;
        siblingAtCreated = transform.GetSiblingIndex();
    }
}

/// <summary>
/// xUnit makes a new instance for each test case, so the constructor and Dispose run around every
/// one and each gets its own folder.
/// </summary>
public sealed class ResourcesTests : IDisposable
{
    /// <summary>
    /// Content sits one level below the unique folder, which leaves room for a sibling next to it
    /// that is removed with the same delete.
    /// </summary>
    readonly string m_Root = Path.Combine(Path.GetTempPath(), "wendhold-content-" + Guid.NewGuid().ToString("N"), "Content");
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root as it was before
    /// the change.
    /// </summary>
    readonly string m_SavedRoot = Resources.root;

    public ResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(m_Root, "levels"));
        // b is written before a, so the order of creation cannot pass for the sorted order that
        // List must give.
        File.WriteAllText(Path.Combine(m_Root, "levels", "b.json"), "{\"b\":2}");
        File.WriteAllText(Path.Combine(m_Root, "levels", "a.json"), "{\"a\":1}");
        File.WriteAllText(Path.Combine(m_Root, "notes.txt"), "hello");
        // A sibling folder whose name starts like the content folder's.
        var sibling = m_Root + "-old";
        // A plain prefix check on the path would take Content-old as lying inside Content. The
        // file in it really exists, so a null for it comes from the refusal and not from a missing
        // file.
        Directory.CreateDirectory(sibling);
        File.WriteAllText(Path.Combine(sibling, "secret.txt"), "outside");
        Resources.root = m_Root;
    }

    public void Dispose()
    {
        Resources.root = m_SavedRoot;
        // Deletes the parent folder, which takes both Content and its sibling. A file system error
        // here does not fail the test.
        try { Directory.Delete(Path.GetDirectoryName(m_Root)!, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// A path may contain .. as long as it still ends up inside the root, as the last case does.
    /// </summary>
    [Theory]
    [InlineData("levels/a", "{\"a\":1}")]
    [InlineData("levels/a.json", "{\"a\":1}")]
    [InlineData("notes", "hello")]
    [InlineData("levels/../notes.txt", "hello")]
    public void Text_is_read_by_path_with_or_without_its_extension(string path, string expected)
        => Assert.Equal(expected, Resources.LoadText(path));

    [Theory]
    [InlineData("levels/missing", "Resource not found")]
    [InlineData("../Content-old/secret", "Resource path refused")]
    [InlineData("../../etc/passwd", "Resource path refused")]
    [InlineData("/etc/passwd", "Resource path refused")]
    [InlineData("", "Resource path refused")]
    public void Missing_or_outside_paths_give_a_log_line_and_null(string path, string message)
    {
        using var log = Log.StartCapture();
        Assert.Null(Resources.LoadText(path));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith(message, StringComparison.Ordinal));
        Assert.False(Resources.Exists(path));
    }

    [Fact]
    public void A_folder_lists_its_files_sorted_and_a_missing_or_outside_one_lists_nothing()
    {
        Assert.Equal(new[] { "levels/a.json", "levels/b.json" }, Resources.List("levels"));
        using var log = Log.StartCapture();
        Assert.Empty(Resources.List("heroes"));
        Assert.Empty(Resources.List("../Content-old"));
        // One line for the missing folder and one for the outside one; the good listing came
        // before the capture started.
        Assert.Equal(2, log.Lines.Count);
    }
}

public class TemplateTests
{
    /// <summary>
    /// Starts a host on a scene holding a single plain object, so any Placed found later comes from
    /// the test itself.
    /// </summary>
    static HeadlessHost Boot()
    {
        Scenes.Register("template-test", () => new GameObject("holder"));
        return new HeadlessHost(5).Boot("template-test");
    }

    [Fact]
    public void Instantiate_builds_a_fresh_tree_placed_before_its_hooks_run()
    {
        Templates.Register("test.turret", go =>
        {
            go.AddComponent<Placed>();
            new GameObject("barrel", go.transform).AddComponent<Placed>();
        });
        var host = Boot();
        var holder = Objects.FindObjectOfType<Placed>(includeInactive: true);
        // Registering a template builds nothing; its factory runs on Instantiate.
        Assert.Null(holder);
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        new GameObject("first", parent.transform);
        new GameObject("second", parent.transform);

        // Index 1 puts the new object between first and second. The position is in world space, so
        // under a parent at x 10 the local x becomes 1 - 10 = -9.
        var a = Objects.Instantiate("test.turret", new Vector3(1, 2, 0), parent.transform, siblingIndex: 1)!;
        var b = Objects.Instantiate("test.turret", new Vector3(1, 2, 0))!;
        Assert.NotSame(a, b);
        Assert.Equal("test.turret", a.name);
        Assert.Equal(new Vector3(1, 2, 0), a.GetComponent<Placed>()!.seenAtCreated);
        // The barrel has no offset of its own, so it sees the root's position. Its hook must
        // therefore also wait until the whole tree is placed.
        Assert.Equal(new Vector3(1, 2, 0), a.transform.GetChild(0).gameObject.GetComponent<Placed>()!.seenAtCreated);
        Assert.Equal(new Vector3(-9, 2, 0), a.transform.localPosition);
        Assert.Equal(1, a.transform.GetSiblingIndex());
        Assert.Equal(1, a.GetComponent<Placed>()!.siblingAtCreated);
        Assert.Equal(2, a.GetComponentsInChildren<Placed>().Length);
        // Two instances with a root and a barrel each.
        Assert.Equal(4, Objects.FindObjectsOfType<Placed>().Length);
        host.Step();
    }

    [Fact]
    public void A_missing_or_failing_template_gives_a_log_line_and_null_and_leaves_nothing()
    {
        // The component is added before the throw, so there is a half-built object to clear away.
        Templates.Register("test.broken", go =>
        {
            go.AddComponent<Placed>();
            throw new InvalidOperationException("factory broke");
        });
        var host = Boot();
        int before = Objects.liveObjectCount;
        using var log = Log.StartCapture();
        Assert.Null(Objects.Instantiate("test.nothing"));
        Assert.Null(Objects.Instantiate("test.broken", Vector3.One));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text == "Template not found: 'test.nothing'");
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("'test.broken'") && l.Text.Contains("factory broke"));
        // The half-built object must be out of reach of searches at once, inactive ones included.
        // The live count is compared only after a step has run.
        Assert.Empty(Objects.FindObjectsOfType<Placed>(includeInactive: true));
        host.Step();
        Assert.Equal(before, Objects.liveObjectCount);
    }

    [Fact]
    public void A_create_whose_build_throws_leaves_nothing_and_passes_the_exception_on()
    {
        var host = Boot();
        int before = Objects.liveObjectCount;
        // Unlike Instantiate, which turns a failing factory into a log line and null, Create hands
        // the exception to its caller after clearing up.
        Assert.Throws<InvalidOperationException>(() => Objects.Create("half", null, go =>
        {
            go.AddComponent<Placed>();
            throw new InvalidOperationException("build broke");
        }));
        Assert.Empty(Objects.FindObjectsOfType<Placed>(includeInactive: true));
        host.Step();
        Assert.Equal(before, Objects.liveObjectCount);
    }
}
