-- Instance mode: one table per component; the component injects label, degreesPerSecond and caption.
Spinner = {}
Spinner.__index = Spinner

function Spinner.New(cls) return setmetatable({ angle = 0 }, cls) end

function Spinner:Awake(node)
  self.node = node
  self.label:GetComponent(Text).text = self.caption
  UpdateBeat:Add(self.Tick, self)
end

function Spinner:Tick()
  self.angle = (self.angle + self.degreesPerSecond * Time.deltaTime) % 360
  self.node.transform.localEulerAngles = Vector3(0, 0, self.angle)
end

function Spinner:Destroy() UpdateBeat:Remove(self.Tick, self) end
