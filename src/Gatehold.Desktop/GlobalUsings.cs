global using System.Numerics;
global using Gatehold.Platform;
global using Gatehold.Platform.Ui;
global using Raylib_cs;
global using Color = Raylib_cs.Color;
global using Rectangle = Raylib_cs.Rectangle;
