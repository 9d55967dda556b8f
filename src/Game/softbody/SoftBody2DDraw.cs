/*
 * Sends the enabled debug layers to the shared renderer in a fixed order: springs, lines, points,
 * shape targets, then the shapes' own drawing. Each layer has its own flag, and draw switches off
 * the whole method, shape drawing included. ManualUpdate clears the renderer, so Draw belongs
 * after it in a frame.
 */
using System.Globalization;
using RGBA = Engine.Core.Color;

/// <summary>The debug drawing of <see cref="SoftBody2D"/>.</summary>
public partial class SoftBody2D
{
    public void Draw()
    {
        if (!draw || renderer == null || physics?.shapes == null) return;
        var shapes = physics.shapes;
        renderer.Color(RGBA.White);
        if (drawSpring)
        {
            renderer.Color(Yellow);
            foreach (var shape in shapes)
                if (shape.GameObject.ActiveInHierarchy)
                    foreach (var s in shape.springs) renderer.Line(s.pointA.x, s.pointA.y, s.pointB.x, s.pointB.y, 0.025f);
        }
        if (drawLine)
            foreach (var shape in shapes)
            {
                if (!shape.GameObject.ActiveInHierarchy) continue;
                renderer.Color(shape.selected ? Yellow : RGBA.White);
                foreach (var l in shape.lines) renderer.Line(l.pointA.x, l.pointA.y, l.pointB.x, l.pointB.y, 0.05f);
            }
        // Shifts z after the springs and lines, so that points and shape targets do not lie in the
        // same plane as them.
        renderer.TranslateZ(-0.01f);
        if (drawPoint)
            foreach (var shape in shapes)
            {
                if (!shape.GameObject.ActiveInHierarchy) continue;
                for (int i = 0; i < shape.points.Count; i++)
                {
                    var p = shape.points[i];
                    // A hit wins over selection: a point with hitCount of 1 or more is red even in
                    // a selected shape.
                    renderer.Color(p.hitCount >= 1 ? new RGBA(1f, 0f, 0f, 1f) : shape.selected ? Yellow : RGBA.White);
                    renderer.Circle(p.x, p.y, 0.1f);
                    renderer.Color(new RGBA(0f, 0f, 0f, 1f));
                    // The label is the point's index in shape.points, drawn for selected shapes
                    // only.
                    if (shape.selected)
                        renderer.Text(string.Format(CultureInfo.InvariantCulture, "{0}", i), 0.25f, p.x, p.y, 0.5f, 0.5f);
                }
            }
        if (drawShape)
            foreach (var shape in shapes)
            {
                if (!shape.GameObject.ActiveInHierarchy) continue;
                renderer.Color(shape.selected ? new RGBA(0f, 0f, 0f, 1f) : Yellow);
                // Points without shapeSpring are skipped, so only those with a shape target get a
                // mark.
                foreach (var p in shape.points)
                    if (p.shapeSpring) renderer.Circle(p.shapeX, p.shapeY, 0.05f);
            }
        // Skipped in the authoring preview, where isPlaying is false.
        if (isPlaying)
            foreach (var shape in shapes)
                if (shape.mesh != null) shape.Draw();
        renderer.Draw();
    }
}
