// The level files name the game's own targets and sides.
global using Target = Brambleport.FieldTarget;
global using Side = Tavrin.Utils.Side;
global using Tavrin.Utils;
