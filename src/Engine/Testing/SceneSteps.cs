using System.Collections;
using System.Globalization;
using System.Numerics;
using Wendhold.Engine.UI;

namespace Wendhold.Engine.Testing;

/// <summary>Thrown when a named step of a scene test fails; the message names the step and what it saw.</summary>
public sealed class StepFailedException : Exception
{
    public StepFailedException(string message) : base(message) { }
}

/// <summary>
/// A scene test as a sequence of named steps over a headless host: actions, taps through the virtual pointer,
/// waits for a condition (frames advance at the fixed step) and checks. A failing step says which step failed,
/// at which frame, what it saw and which steps had passed.
/// </summary>
public sealed class SceneSteps
{
    readonly List<string> m_Done = new();
    VirtualPointer? m_Pointer;

    public SceneSteps(HeadlessHost host) => this.host = host;

    public HeadlessHost host { get; }
    public IReadOnlyList<string> completed => m_Done;

    /// <summary>The test's mouse, stepping this host.</summary>
    public VirtualPointer pointer => m_Pointer ??= new VirtualPointer(host);

    public SceneSteps Step(string name, Action action)
    {
        try { action(); }
        catch (Exception ex) { throw Fail(name, "threw " + ex); }
        m_Done.Add(name);
        return this;
    }

    public SceneSteps Frames(string name, int count)
    {
        host.RunFrames(count);
        m_Done.Add(name);
        return this;
    }

    /// <summary>Runs frames one at a time and calls <paramref name="afterEach"/> after each, for what is seen only between frames.</summary>
    public SceneSteps Frames(string name, int count, Action afterEach)
    {
        for (int i = 0; i < count; i++)
        {
            host.Step();
            try { afterEach(); }
            catch (Exception ex) { throw Fail(name, $"threw after {i + 1} of {count} frames: " + ex); }
        }
        m_Done.Add(name);
        return this;
    }

    public SceneSteps Until(string name, Func<bool> condition, int maxFrames, Func<string>? describe = null)
    {
        bool met;
        try { met = host.RunUntil(condition, maxFrames); }
        catch (Exception ex) { throw Fail(name, "threw " + ex); }
        if (!met) throw Fail(name, $"condition not met after {maxFrames} frames" + (describe is null ? "" : "; saw " + describe()));
        m_Done.Add(name);
        return this;
    }

    public SceneSteps Assert(string name, Func<bool> check, Func<string>? describe = null)
    {
        bool ok;
        try { ok = check(); }
        catch (Exception ex) { throw Fail(name, "threw " + ex); }
        if (!ok) throw Fail(name, "check failed" + (describe is null ? "" : "; saw " + describe()));
        m_Done.Add(name);
        return this;
    }

    /// <summary>Checks a value; a failure shows the expected and the seen value. Sequences compare element by element.</summary>
    public SceneSteps Equal<T>(string name, T expected, Func<T> actual)
    {
        T seen;
        try { seen = actual(); }
        catch (Exception ex) { throw Fail(name, "threw " + ex); }
        if (!Same(expected, seen)) throw Fail(name, $"expected {Show(expected)}, saw {Show(seen)}");
        m_Done.Add(name);
        return this;
    }

    /// <summary>Checks a sequence element by element, whatever collection types the two sides are.</summary>
    public SceneSteps Equal<T>(string name, IEnumerable<T> expected, Func<IEnumerable<T>> actual)
        => Equal<IEnumerable<T>>(name, expected, actual);

    /// <summary>Checks a number to within a tolerance.</summary>
    public SceneSteps Near(string name, double expected, Func<double> actual, double tolerance)
    {
        double seen;
        try { seen = actual(); }
        catch (Exception ex) { throw Fail(name, "threw " + ex); }
        if (!(Math.Abs(seen - expected) <= tolerance))
            throw Fail(name, $"expected {Show(expected)} within {Show(tolerance)}, saw {Show(seen)}");
        m_Done.Add(name);
        return this;
    }

    /// <summary>Checks a point to within a distance.</summary>
    public SceneSteps Near(string name, Vector3 expected, Func<Vector3> actual, float tolerance)
    {
        Vector3 seen;
        try { seen = actual(); }
        catch (Exception ex) { throw Fail(name, "threw " + ex); }
        if (!(Vector3.Distance(seen, expected) <= tolerance))
            throw Fail(name, $"expected {Show(expected)} within {Show(tolerance)}, saw {Show(seen)}");
        m_Done.Add(name);
        return this;
    }

    /// <summary>
    /// Taps a UI element through the pointer. A missing or hidden element fails the step instead of tapping
    /// the place where it would be, so a dead button is caught.
    /// </summary>
    public SceneSteps Tap(string name, Func<RectTransform?> element)
    {
        RectTransform? rt;
        try { rt = element(); }
        catch (Exception ex) { throw Fail(name, "threw while finding the element: " + ex); }
        if (rt is null || !rt.exists) throw Fail(name, "the element is not there");
        if (!rt.gameObject.activeInHierarchy) throw Fail(name, $"'{rt.gameObject.name}' is hidden");
        try { pointer.Tap(rt); }
        catch (Exception ex) { throw Fail(name, "threw " + ex); }
        m_Done.Add(name);
        return this;
    }

    /// <summary>Taps a point of the 1080 x 1920 reference, whatever is (or is not) there.</summary>
    public SceneSteps TapAt(string name, Vector2 referencePoint)
    {
        try { pointer.Tap(referencePoint); }
        catch (Exception ex) { throw Fail(name, "threw " + ex); }
        m_Done.Add(name);
        return this;
    }

    StepFailedException Fail(string name, string what)
        => new($"Step '{name}' failed at frame {host.frames}: {what}. Steps done: [{string.Join(", ", m_Done)}]");

    static bool Same(object? a, object? b)
    {
        if (a is IEnumerable ea && b is IEnumerable eb && a is not string && b is not string)
        {
            var ia = ea.GetEnumerator();
            var ib = eb.GetEnumerator();
            while (true)
            {
                bool more = ia.MoveNext();
                if (more != ib.MoveNext()) return false;
                if (!more) return true;
                if (!Same(ia.Current, ib.Current)) return false;
            }
        }
        return Equals(a, b);
    }

    /// <summary>A value as a failure message shows it: texts quoted, sequences in brackets, numbers in the invariant culture.</summary>
    public static string Show(object? value) => value switch
    {
        null => "null",
        string s => "\"" + s.Replace("\n", "\\n") + "\"",
        IEnumerable e => "[" + string.Join(", ", e.Cast<object?>().Select(Show)) + "]",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
