namespace Wriggle.Engine.UI;

using Wriggle.Engine.Core;

/// <summary>Making UI nodes: objects whose transform is a <see cref="RectTransform"/>.</summary>
public static class UiObjects
{
    extension(GameObject)
    {
        /// <summary>
        /// Creates a UI node whose transform is a <see cref="RectTransform"/>. The first in a world has the
        /// world route the pointer to its UI from the next frame on.
        /// </summary>
        public static GameObject CreateUI(string name, Transform? parent = null)
        {
            var go = new GameObject(name, new RectTransform());
            EventSystem.JoinWorld(go.World);
            if (parent != null) go.transform.SetParent(parent, false);
            return go;
        }
    }
}
