/*
 * Chooses whose axes Transform's Rotate and Translate use.
 */
namespace Wriggle.Engine.Core;

public enum Space { World, Self }
