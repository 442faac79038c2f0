global using Gatehold.Platform;
global using Gatehold.SceneSetup;
