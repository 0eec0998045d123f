/*
 * Tags a shape in one byte; a default value means Sphere.
 */
namespace Wriggle.Engine.Physics;

internal enum ShapeKind : byte { Sphere, Box, Capsule, Mesh }
