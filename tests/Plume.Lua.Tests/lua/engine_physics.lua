-- Physics from scripts: bodies and colliders added to nodes, ray casts and point tests of the running scene, and
-- rect nodes against screen points.
local T = {}

local function boxAt(name, z)
  local node = Node.New(name)
  node.transform.position = Vector3(0, 0, z)
  return node, node:AddComponent(BoxCollider)
end

function T.rays_find_the_nearest_collider_within_distance_and_layers()
  local near, nearBox = boxAt("Near", 5)
  local far = boxAt("Far", 10)
  local ray = Ray.New(Vector3(0, 0, 0), Vector3(0, 0, 1))
  local ok, hit = Physics.Raycast(ray)
  expect.eq(ok, true, "hit")
  expect.truthy(hit.collider == nearBox, "the nearest box")
  expect.eq(hit.distance, 4.5, "at its front face")
  expect.eq(hit.point, Vector3(0, 0, 4.5), "point")
  expect.truthy(hit.transform == near.transform, "the hit's transform")
  local all = Physics.RaycastAll(ray, 100)
  expect.eq(#all, 2, "both boxes")
  expect.truthy(all[1].distance < all[2].distance, "nearest first")
  expect.eq(Physics.Raycast(ray, 3), false, "nothing within 3")
  near.layer = 3
  local _, masked = Physics.Raycast(ray, 100, 1)
  expect.eq(masked.distance, 9.5, "a layer left out of the mask is passed through")
  expect.eq(Physics.Raycast(Ray.New(Vector3(0, 0, 0), Vector3(0, 0, -1))), false, "behind the ray")
  Node.Destroy(near)
  Node.Destroy(far)
end

function T.bodies_move_their_nodes_and_colliders_know_them()
  local node, box = boxAt("Moving", 0)
  box.size = Vector3(2, 2, 2)
  box.isTrigger = true
  expect.eq(box.bounds.size, Vector3(2, 2, 2), "bounds follow the size")
  expect.eq(box.attachedRigidbody, nil, "no body yet")
  local body = node:AddComponent(Rigidbody)
  expect.truthy(box.attachedRigidbody == body, "the node's body")
  body.velocity = Vector3(10, 0, 0)
  local start = Time.time
  waitUntil(function() return node.transform.position.x > 0.5 end, "the body to move")
  expect.truthy(Time.time > start, "moved as time passed")
  local sphere = Node.New("Ball"):AddComponent(SphereCollider)
  sphere.radius = 2
  expect.eq(sphere.bounds.size, Vector3(4, 4, 4), "a sphere's bounds")
  Node.Destroy(node)
  Node.Destroy(sphere.node)
end

function T.flat_colliders_answer_points_and_rays()
  local node = Node.New("Coin")
  local circle = node:AddComponent(CircleCollider2D)
  circle.radius = 1
  local box = Node.New("Tile"):AddComponent(BoxCollider2D)
  box.size = Vector2(2, 2)
  box.offset = Vector2(5, 0)
  expect.truthy(Physics2D.OverlapPoint(Vector2(0.5, 0)) == circle, "inside the circle")
  expect.truthy(circle:OverlapPoint(Vector2(0, 0.9)), "the collider's own test")
  expect.eq(Physics2D.OverlapPoint(Vector2(0, 3)), nil, "outside both")
  expect.eq(#Physics2D.OverlapPointAll(Vector2(4.5, 0)), 1, "inside the offset box only")
  local hit = Physics2D.Raycast(Vector2(-5, 0), Vector2(1, 0))
  expect.truthy(hit.collider == circle, "the ray meets the circle first")
  expect.eq(hit.distance, 4, "at its edge")
  expect.eq(#Physics2D.RaycastAll(Vector2(-5, 0), Vector2(1, 0), 20), 2, "and the box behind it")
  expect.eq(Physics2D.Raycast(Vector2(-5, 5), Vector2(1, 0)).collider, nil, "a miss has no collider")
  node:AddComponent(Rigidbody2D).velocity = Vector2(0, 1)
  expect.truthy(circle.attachedRigidbody ~= nil, "the body of the node")
  Node.Destroy(node)
  Node.Destroy(box.node)
end

function T.screen_points_against_rect_nodes_and_parents_set_as_properties()
  local canvas = Node.NewRect("PhysicsCanvas")
  canvas:AddComponent(Canvas)
  local rect = Node.NewRect("Box", canvas).transform
  rect.sizeDelta = Vector2(100, 50)
  rect.position = Vector3(200, 100, 0)
  expect.truthy(RectTransformUtility.RectangleContainsScreenPoint(rect, Vector2(240, 110)), "inside")
  expect.eq(RectTransformUtility.RectangleContainsScreenPoint(rect, Vector2(260, 110)), false, "right of it")
  local ok, p = RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, Vector2(210, 90), nil)
  expect.eq(ok, true, "on the rect's plane")
  expect.eq(p, Vector2(10, -10), "in the rect's local space")
  expect.eq(RectTransformUtility.WorldToScreenPoint(nil, Vector3(3, 4, 0)), Vector2(3, 4), "overlay world space is the screen")
  local other = Node.New("Other")
  other.transform.position = Vector3(1, 1, 1)
  local child = Node.New("Child")
  child.transform.position = Vector3(5, 0, 0)
  child.transform.parent = other.transform
  expect.truthy(child.parent == other, "parented through the transform")
  expect.eq(child.transform.localPosition, Vector3(4, -1, -1), "the world position stays")
  child.parent = nil
  expect.eq(child.transform.parent, nil, "back at the root")
  expect.eq(child.transform.position, Vector3(5, 0, 0), "still where it was")
  Node.Destroy(canvas)
  Node.Destroy(other)
  Node.Destroy(child)
end

return T
