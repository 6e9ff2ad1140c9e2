using Stackrun.Game.Content;
using System.Numerics;
using static Stackrun.Game.Levels.WorldBuilder;

namespace Stackrun.Game.Runner;

/// <summary>The best run's ghost: the chosen character and a column, both see-through, hidden until a best path plays.</summary>
static class GhostRig
{
    // A cool blue that reads on the light road and on every ground.
    static readonly Color Tint = Color.Hex("#9FD2FF"), ColumnTint = Color.Hex("#5AAEFF");
    const float FigureAlpha = 0.55f, ColumnAlpha = 0.35f;

    public static GhostRunner Build(Art art, GameSession session)
    {
        var root = new SceneObject("Ghost");
        var ghost = root.AddComponent<GhostRunner>();
        var body = new SceneObject("GhostBody", root.Transform);

        var column = Renderer("GhostColumn", body.Transform, art.Cube, SeeThrough("GhostColumn", ColumnTint, ColumnAlpha));
        var holder = new SceneObject("GhostFigure", body.Transform);
        int chosen = session.Progress.SelectedCharacter;
        if (chosen >= 0 && chosen < Characters.Names.Length)
        {
            var model = Characters.Model(chosen, holder.Transform, art);
            var renderers = new List<MeshRenderer>();
            model.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (var r in renderers)
            {
                r.CastsShadow = false;
                r.Material = SeeThrough("GhostPart", Mix(r.Material.Color, Tint, 0.35f), FigureAlpha);
            }
            // Never part of the physics: the ghost passes through everything.
            var colliders = new List<Collider>();
            model.GetComponentsInChildren(colliders, includeInactive: true);
            foreach (var c in colliders) c.Enabled = false;
        }

        ghost.body = body;
        ghost.column = column.Transform;
        ghost.figure = holder.Transform;
        body.SetActive(false);
        return ghost;
    }

    static Material SeeThrough(string name, Color colour, float alpha) =>
        new(name, colour.WithAlpha(alpha)) { Transparent = true, Emission = 0.35f };

    static Color Mix(Color a, Color b, float k) =>
        new(a.R + (b.R - a.R) * k, a.G + (b.G - a.G) * k, a.B + (b.B - a.B) * k);
}
