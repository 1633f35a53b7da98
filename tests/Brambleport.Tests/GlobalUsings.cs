global using System.Collections;
global using System.Numerics;
global using Brambleport.Platform;
global using Brambleport.Tests.Support;
