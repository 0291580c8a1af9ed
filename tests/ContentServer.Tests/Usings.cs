// Test-wide imports.
global using Xunit;
