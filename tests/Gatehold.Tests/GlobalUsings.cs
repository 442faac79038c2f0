global using Gatehold.Platform;
