global using System.Numerics;
global using Xunit;
global using Corvella;
global using Corvella.UI;
global using KineticObject = Corvella.PsyPowers.Kinetic.KineticObject;
