/*
 * Holds one curve key; tangents left out are zero, so the curve is flat there.
 */
namespace Wriggle.Engine.Maths;

public readonly record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);
