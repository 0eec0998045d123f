/*
 * One-byte tag for four shapes; a default value means Sphere.
 */
namespace Wriggle.Engine;

internal enum ShapeKind : byte { Sphere, Box, Capsule, Mesh }
