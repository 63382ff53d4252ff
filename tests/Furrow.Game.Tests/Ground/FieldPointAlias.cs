// The field's integer point, as the game names it.
global using FieldPoint = Clipper2Lib.Point64;
