/*
 * Pairs a start point with a direction of any nonzero length; Geometry and MeshHits normalize it.
 */
using System.Numerics;

namespace Ringfall.Engine;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction);
