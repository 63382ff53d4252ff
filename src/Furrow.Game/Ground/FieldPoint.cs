// A field point is Clipper2's integer point: X = local x and Y = local z, both scaled by
// GrassField.k_precision. Using the clipper's own type hands the polygon set to every cut without copying.
global using FieldPoint = Clipper2Lib.Point64;
