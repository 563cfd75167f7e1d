global using Xunit;
global using Lanekeep.Game;
