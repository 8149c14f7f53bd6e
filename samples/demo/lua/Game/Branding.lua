-- What the game calls itself on its first screen: the title and the icon beside it. The hot update of
-- samples/demo-update replaces this module and the icon.
Branding = {
  title = "欢迎来到 Plume 演示 · Welcome to the Plume demo",
  icon = "ui/brand/icon.png",
}
