// Namespaces every part of the game reads.
global using System.Collections;
global using System.Globalization;
global using System.Numerics;
global using Corvella;
global using Corvella.Blur;
global using Corvella.CardSystem;
global using Mindpaw.Engine;
global using Mindpaw.Engine.Audio;
global using Mindpaw.Engine.Timeline;
global using Mindpaw.Engine.UI;
global using Ostrevane;
global using Ostrevane.UI;
global using Corvella.UI;
// the drag power's object; the scene-driven rigid-body one is named in full as Ostrevane.KineticObject
global using KineticObject = Corvella.PsyPowers.Kinetic.KineticObject;
