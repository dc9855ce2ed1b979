using System.Numerics;

namespace Wendhold.Engine.UI;

/// <summary>
/// Which UI graphic drew which commands of the frame's drawing, for tools that read a frame back (the layout
/// check). Off unless <see cref="current"/> is set: the canvases then note each graphic's part of the list as they
/// draw it, and the list's clearing at the start of a frame clears the notes.
/// </summary>
public sealed class UIDrawTrace
{
    /// <summary>One graphic's part of the list: commands [first, end), drawn into its laid-out rectangle.</summary>
    public readonly struct Entry
    {
        public Entry(Graphic graphic, Canvas canvas, UIRect rect, Matrix3x2 matrix, int first, int end)
        {
            this.graphic = graphic; this.canvas = canvas; this.rect = rect; this.matrix = matrix; this.first = first; this.end = end;
        }

        public Graphic graphic { get; }
        public Canvas canvas { get; }
        /// <summary>The rectangle in the graphic's layout space.</summary>
        public UIRect rect { get; }
        /// <summary>From layout space to reference pixels (scale, rotation, a world-space canvas's camera).</summary>
        public Matrix3x2 matrix { get; }
        public int first { get; }
        public int end { get; }

        /// <summary>The rectangle's bounding box in reference pixels.</summary>
        public UIRect bounds => UICanvasMath.Bounds(rect, matrix);
    }

    readonly List<Entry> m_Entries = new();

    /// <summary>The trace the canvases write to; null (the default) writes nothing.</summary>
    public static UIDrawTrace? current { get; set; }

    public IReadOnlyList<Entry> entries => m_Entries;

    public void Clear() => m_Entries.Clear();

    internal void Add(Graphic graphic, Canvas canvas, UIRect rect, Matrix3x2 matrix, int first, int end)
    {
        if (end > first) m_Entries.Add(new Entry(graphic, canvas, rect, matrix, first, end));
    }
}
