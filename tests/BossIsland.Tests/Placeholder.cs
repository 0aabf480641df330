namespace BossIsland.Tests;
