global using Tavrin.Utils;
