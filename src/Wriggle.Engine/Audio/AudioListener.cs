/*
 * Decides whether the current world is silent by searching its registry for an enabled listener on
 * an active object.
 */
namespace Wriggle.Engine.Audio;

using Wriggle.Engine.Core;

/// <summary>The ears of the scene: while it is disabled, every sound is muted.</summary>
public sealed class AudioListener : Component
{
    static readonly int Kept = ComponentRegistry.Keep<AudioListener>(capacity: 16);
    internal override int keptKind => Kept;

    /// <summary>
    /// One list per thread, reused between calls and emptied after each so it keeps no listener
    /// alive.
    /// </summary>
    [ThreadStatic] static List<AudioListener>? scratch;

    public static bool muted
    {
        get
        {
            var w = World.Current;
            // Without a current world there is nothing to hear.
            if (w == null) return true;
            var list = scratch ??= new List<AudioListener>(4);
            w.registry.Collect(list);
            bool anyLive = false;
            for (int i = 0; i < list.Count; i++)
                if (list[i].isActiveAndEnabled) { anyLive = true; break; }
            list.Clear();
            return !anyLive;
        }
    }
}
