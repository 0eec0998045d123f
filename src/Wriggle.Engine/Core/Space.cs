/*
 * Selects whether Transform.Rotate and Transform.Translate work in world or own axes.
 */
namespace Wriggle.Engine;

public enum Space { World, Self }
