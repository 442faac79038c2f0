global using System.Numerics;
global using Gatehold.Platform;
global using Gatehold.Platform.Storage;
global using Gatehold.Platform.Ui;
