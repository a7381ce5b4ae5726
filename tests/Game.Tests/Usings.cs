global using System.Numerics;
global using Xunit;
global using Corvella;
global using Corvella.UI;
